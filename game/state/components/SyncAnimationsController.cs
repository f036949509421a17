using Engine.Core;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Utils;

/// <summary>
/// Switches on queued scene objects together on a beat (0.5 s after creation, then every 0.25 s of scaled
/// time), so that looping effects started between two beats run in step. One instance survives scene
/// loads; a later one destroys its own scene object.
/// </summary>
public class SyncAnimationsController : SceneBehaviour
{
    private float _timeToUpdate = 0.5f;

    public static SyncAnimationsController? Instance => SingleInstance<SyncAnimationsController>.Instance;

    /// <summary>Objects to switch on at the next beat.</summary>
    public List<SceneObject?> SyncSpawnAnimations { get; set; } = new();

    protected override void Awake()
    {
        SingleInstance<SyncAnimationsController>.TryClaim(this, InstanceLifetime.Persistent);
    }

    protected override void OnDestroy()
    {
        SingleInstance<SyncAnimationsController>.Release(this);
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
