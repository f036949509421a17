using Engine.Core;

namespace Brewnix.Utils;

/// <summary>
/// Switches on queued scene objects together on a beat (0.5 s after creation, then every 0.25 s of scaled
/// time), so that looping effects started between two beats run in step. One instance survives scene
/// loads; a later one destroys its own scene object.
/// </summary>
public class SyncAnimationsController : SceneBehaviour
{
    private static SyncAnimationsController? _instance;

    private float _timeToUpdate = 0.5f;

    static SyncAnimationsController() => StaticState.OnReset(() => _instance = null);

    public static SyncAnimationsController? Instance => _instance;

    /// <summary>Objects to switch on at the next beat.</summary>
    public List<SceneObject?> SyncSpawnAnimations { get; set; } = new();

    protected override void Awake()
    {
        if (_instance != null && !_instance.IsDestroyed && _instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        _instance = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    protected override void Update()
    {
        if (_timeToUpdate < 0)
        {
            _timeToUpdate = 0.25f;
            if (SyncSpawnAnimations is { Count: > 0 } queued)
            {
                foreach (var entry in queued)
                {
                    if (SceneObject.IsAlive(entry) && !entry!.IsDestroyPending) entry.SetActive(true);
                }
                queued.Clear();
            }
        }
        _timeToUpdate -= GameTime.DeltaTime;
    }
}
