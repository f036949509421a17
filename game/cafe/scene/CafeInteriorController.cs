using Brewnix.Configs;
using Brewnix.Gameboard;
using Brewnix.State;
using Engine.Core;
using Engine.Particles;
using Engine.Rendering;
using Engine.Tweening;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Cafe;

/// <summary>
/// One interior item in the cafe picture: its look (<see cref="content"/>, shown exactly when bought unless
/// it is clutter that a purchase clears), the place of its buy button and the places of its build effects.
/// Buying it appends its record to its zone's bought list, saves before any effect, plays 2 s of build
/// effects, switches the look and animates it, and 1 s later slides the screen's panels back in.
/// </summary>
public class CafeInteriorController : SceneBehaviour, IControllerWithBuyHolder
{
    public const float BuildSeconds = 2f;
    public const float AfterBuildSeconds = 1f;

    public CafeInteriorConfigDataAsset? _config;
    public SceneObject? content;
    public SceneObject? buyHolder;
    public SceneObject? buildParticlesHolders;
    public Prefab? buildProgressParticles;

    protected CafeBuyInteriorController? _buyCanvas;
    protected string? _zoneId;
    protected readonly List<SceneObject> _buildParticlesHolders = new();
    protected readonly List<ParticleEmitter> _buildParticles = new();

    public CafeInteriorConfigDataAsset Config => _config ?? throw new InvalidOperationException("CafeInteriorController " + Name + " has no config.");

    public int Cost => Config.coinsCount;

    public Economy.UniversalRewardConfigNS Reward => Config.reward;

    public string? Id => _config?.stateDto.id;

    public string? ZoneId => _zoneId;

    public Transform BuyHolder => (buyHolder ?? SceneObject).Transform;

    /// <summary>The buy button placed for this item, or none.</summary>
    public CafeBuyInteriorController? BuyCanvas => _buyCanvas is { IsDestroyed: false } button ? button : null;

    public void SetupConfig(string? zoneId) => _zoneId = zoneId;

    /// <summary>A bought item shows its look exactly when its look is not the default one.</summary>
    public void CheckState(CafeInteriorDto? record)
    {
        if (record != null) content?.SetActive(!Config.isActiveDefault);
    }

    /// <summary>Places the item's buy button (with the pop sound when asked).</summary>
    public void ShowBuyCanvas(bool withAudio)
    {
        if (withAudio) BrewnixSoundEffectsManager.Instance?.PlayPopSound(true);
        var template = CafeControllerScript.Instance?._interiorBuyButtonTemplate;
        if (template == null)
        {
            Logger.Log("CafeInteriorController.ShowBuyCanvas: there is no interior buy-button template for " + Id + ".", LogLevel.Error);
            return;
        }
        var copy = SceneObject.Instantiate(template, buyHolder ?? SceneObject);
        var button = copy.GetComponent<CafeBuyInteriorController>()
            ?? throw new InvalidOperationException("The interior buy-button template makes no CafeBuyInteriorController.");
        button.unlockableController = this;
        button.SetupItem(_zoneId, Config);
        _buildParticlesHolders.Clear();
        if (buildParticlesHolders != null)
            foreach (var child in buildParticlesHolders.Children) _buildParticlesHolders.Add(child);
        _buildParticles.Clear();
        _buyCanvas = button;
    }

    /// <summary>
    /// Buys the item: its record joins the bought list and is saved, the statistic counts it, the button
    /// goes; answers the build (effects, 2 s, the look switched and animated, 1 s, the panels slide in).
    /// </summary>
    public Sequence UnlockItem()
    {
        var bought = BoughtList();
        bought.Add(Config.stateDto);
        SaveManager.Instance?.SaveCafeState();
        LifetimeStatistics.LifetimeStatisticsController.Instance.UpdateLifetimeStatistic(LifetimeStatistics.GameActionIdentifier.PurchaseCafeItems, 1);
        if (BuyCanvas is { } button) SceneObject.Destroy(button.SceneObject);
        _buyCanvas = null;
        var build = Tween.Sequence()
            .AppendCallback(StartBuildEffects)
            .AppendInterval(BuildSeconds)
            .AppendCallback(EndBuild)
            .AppendInterval(AfterBuildSeconds)
            .AppendCallback(() => CafeControllerScript.Instance?.ShowHidingUi(true))
            .AppendInterval(Brewnix.Utils.HidingUiComponent.SlideSeconds);
        return build.SetLink(SceneObject);
    }

    private List<CafeInteriorDto> BoughtList()
    {
        var state = SaveManager.Instance?.gameState?.cafeState ?? throw new InvalidOperationException("There is no saved cafe state.");
        if (_zoneId == null) return state.cafeItems ??= new List<CafeInteriorDto>();
        var zone = state.unlockItems?.FirstOrDefault(z => z?.id == _zoneId)
            ?? throw new InvalidOperationException("The zone " + _zoneId + " of " + Id + " is not open.");
        return zone.cafeItems ??= new List<CafeInteriorDto>();
    }

    private void StartBuildEffects()
    {
        if (buildParticlesHolders != null && buildProgressParticles != null)
        {
            foreach (var holder in _buildParticlesHolders)
            {
                if (!SceneObject.IsAlive(holder)) continue;
                var effect = SceneObject.Instantiate(buildProgressParticles, holder).GetComponent<ParticleEmitter>();
                if (effect == null) continue;
                _buildParticles.Add(effect);
                effect.Stop();
                effect.Play();
            }
        }
        BrewnixSoundEffectsManager.Instance?.PlayRenovationProgressSound(true);
    }

    private void EndBuild()
    {
        foreach (var effect in _buildParticles)
            if (!effect.IsDestroyed) effect.Stop();
        BrewnixSoundEffectsManager.Instance?.PlayRenovationCompleteSound(true);
        if (content == null) return;
        content.SetActive(!Config.isActiveDefault);
        if (content.ActiveSelf) ApplyUnlockAnimation();
    }

    /// <summary>Brings the look's parts into view, last to first, as the config says.</summary>
    public void ApplyUnlockAnimation()
    {
        if (content == null) return;
        var children = content.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i];
            switch (Config.unlockAnimation)
            {
                case CafeUnlockAnimation.Scale:
                    var scale = child.Transform.LocalScale;
                    child.Transform.LocalScale = System.Numerics.Vector2.Zero;
                    child.Transform.DoScale(scale, 0.5f).SetLink(child);
                    break;
                case CafeUnlockAnimation.Bounce:
                    TweenUtils.DOUniformScaleBounceOnce(child.Transform, child.Transform.LocalScale.X).SetLink(child);
                    break;
                case CafeUnlockAnimation.Transparent:
                    if (child.GetComponent<SpriteRenderer>() is { } sprite)
                    {
                        sprite.Alpha = 0f;
                        sprite.DoFade(1f, 1f).SetLink(child);
                    }
                    break;
            }
        }
    }
}
