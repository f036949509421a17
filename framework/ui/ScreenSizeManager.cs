using System.Collections;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.Utils.Runtime;

namespace Quorvanta.UI.Runtime;

/// <summary>
/// Notices every change of the screen (window) size: widens the 2D camera so the calibration sprite
/// fits across, re-balances the height-matched canvases (a canvas narrower than the reference width
/// blends towards matching by width) and then raises <see cref="OnScreenSizeChanged"/>. The same
/// update runs when the active scene changes. One live instance.
/// </summary>
public sealed class ScreenSizeManager : SceneBehaviour
{
    public const float DefaultUiReferenceWidth = 277f;

    /// <summary>The canvas width (canvas units) below which a height-matched canvas starts to match by width.</summary>
    public float _uiReferenceWidth = DefaultUiReferenceWidth;

    private int _lastScreenWidth;
    private int _lastScreenHeight;
    // Held by reference: two canvases never share an entry.
    private readonly HashSet<Canvas> _updatingHeightMatchedCanvasesByHashCode = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Canvas> _updatedHeightMatchedCanvases = new(ReferenceEqualityComparer.Instance);

    public static ScreenSizeManager? Instance => SingleInstance<ScreenSizeManager>.Instance;

    /// <summary>Raised after every screen size change has been handled.</summary>
    public event Action OnScreenSizeChanged = delegate { };

    /// <summary>The canvases already adjusted for the current size.</summary>
    public IReadOnlyCollection<Canvas> UpdatedHeightMatchedCanvases => _updatedHeightMatchedCanvases;

    /// <summary>
    /// A manager for this game's canvases: its reference width is the portrait reference's 1080 units, so a
    /// height-matched canvas starts to match by width once the window is narrower than 9:16.
    /// </summary>
    public static ScreenSizeManager CreateDefault(string name = "ScreenSizeManager")
    {
        var obj = new SceneObject(name);
        SceneObject.DontDestroyOnLoad(obj);
        return obj.AddComponent<ScreenSizeManager>(m => m._uiReferenceWidth = Screen.DefaultWidth);
    }

    protected override void Awake()
    {
        if (!SingleInstance<ScreenSizeManager>.TryClaim(this)) return;
        SceneManager.ActiveSceneChanged += OnActiveSceneChanged;
    }

    protected override void OnDestroy()
    {
        if (SingleInstance<ScreenSizeManager>.Holds(this)) SceneManager.ActiveSceneChanged -= OnActiveSceneChanged;
    }

    protected override void Update()
    {
        if (Screen.Width == _lastScreenWidth && Screen.Height == _lastScreenHeight) return;
        _lastScreenWidth = Screen.Width;
        _lastScreenHeight = Screen.Height;

        StopAllRoutines();
        foreach (var canvas in _updatedHeightMatchedCanvases)
        {
            if (canvas.IsDestroyed) continue;
            var scaler = canvas.GetComponent<CanvasScaler>();
            if (scaler != null) scaler.MatchWidthOrHeight = 1f;
        }
        Canvas.ForceUpdateCanvases();
        _updatingHeightMatchedCanvasesByHashCode.Clear();
        _updatedHeightMatchedCanvases.Clear();
        UpdateScreenConfiguration();
        OnScreenSizeChanged();
    }

    private void OnActiveSceneChanged(Scene previous, Scene current) => UpdateScreenConfiguration();

    private void UpdateScreenConfiguration()
    {
        Logger.Log(string.Format("Updating screen configuration: {0}x{1}.", Screen.Width, Screen.Height), LogLevel.Debug);
        SceneObject.FindFirstObjectOfType<CalibrateOrthoSizeComponent>()?.Calibrate();
        UpdateCanvases();
    }

    private void UpdateCanvases()
    {
        _updatedHeightMatchedCanvases.RemoveWhere(c => c.IsDestroyed);
        foreach (var canvas in SceneObject.FindObjectsOfType<Canvas>(includeInactive: true))
        {
            if (_updatingHeightMatchedCanvasesByHashCode.Contains(canvas) || _updatedHeightMatchedCanvases.Contains(canvas)) continue;
            var scaler = canvas.GetComponent<CanvasScaler>();
            if (scaler == null || scaler.UiScaleMode != ScaleMode.ScaleWithScreenSize) continue;
            if (!Mathf.Approximately(scaler.MatchWidthOrHeight, 1f)) continue;
            var rect = canvas.GetComponent<UIRect>();
            if (rect == null) continue;
            _updatingHeightMatchedCanvasesByHashCode.Add(canvas);
            StartRoutine(AdjustCanvas(canvas, scaler, rect));
        }
    }

    private IEnumerator AdjustCanvas(Canvas canvas, CanvasScaler scaler, UIRect rect)
    {
        while (!scaler.IsDestroyed && !scaler.SceneObject.ActiveInHierarchy) yield return null;
        _updatingHeightMatchedCanvasesByHashCode.Remove(canvas);
        if (scaler.IsDestroyed || canvas.IsDestroyed || rect.IsDestroyed) yield break;
        // The canvas takes its size from the screen and its scaler; lay it out now at full height matching.
        Canvas.ForceUpdateCanvases();
        LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
        scaler.MatchWidthOrHeight = Math.Clamp(rect.Width / _uiReferenceWidth, 0f, 1f);
        _updatedHeightMatchedCanvases.Add(canvas);
    }
}
