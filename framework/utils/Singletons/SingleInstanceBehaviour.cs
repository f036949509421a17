using Engine.Core;

namespace Quorvanta.Utils.Runtime;

/// <summary>
/// Base of scene components of which one instance lives at a time (per scene, or per run when
/// <see cref="Lifetime"/> is <see cref="InstanceLifetime.Persistent"/>): the first one becomes
/// <see cref="Instance"/>; a later one destroys its own scene object and does nothing. Subclasses set
/// themselves up in <see cref="AwakeInstance"/> and clean up in <see cref="DestroyInstance"/>; both run for the
/// instance only. A destroyed object counts as none, so <see cref="Instance"/> is already empty in <see cref="DestroyInstance"/>.
/// </summary>
public abstract class SingleInstanceBehaviour<T> : SceneBehaviour where T : SingleInstanceBehaviour<T>
{
    /// <summary>The live instance, or none.</summary>
    public static T? Instance => SingleInstance<T>.Instance;

    /// <summary>The live instance, for callers whose scene always holds one; throws naming the type when there is none.</summary>
    public static T Required => SingleInstance<T>.Required;

    /// <summary>Scene by default; persistent services override this.</summary>
    protected virtual InstanceLifetime Lifetime => InstanceLifetime.Scene;

    /// <summary>This object lost to an earlier instance and is being destroyed.</summary>
    protected bool IsDuplicate { get; private set; }

    protected sealed override void Awake()
    {
        if (!SingleInstance<T>.TryClaim((T)this, Lifetime))
        {
            IsDuplicate = true;
            return;
        }
        AwakeInstance();
    }

    protected sealed override void OnDestroy()
    {
        if (IsDuplicate) return;
        try
        {
            DestroyInstance();
        }
        finally
        {
            SingleInstance<T>.Release((T)this);
        }
    }

    /// <summary>Runs once this object has become the instance.</summary>
    protected virtual void AwakeInstance()
    {
    }

    /// <summary>Runs when the instance is destroyed.</summary>
    protected virtual void DestroyInstance()
    {
    }
}
