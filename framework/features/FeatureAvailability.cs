namespace Quorvanta.Features.Runtime;

/// <summary>Whether a feature may be used.</summary>
public enum FeatureAvailability
{
    /// <summary>Not started yet, shut down, or its initialisation was cancelled; <c>Initialize</c> may run.</summary>
    RequiresInitialization = 0,

    /// <summary>The initialisation failed or decided against the feature, or the controller was destroyed.</summary>
    Unavailable = 1,

    /// <summary>The initialisation is running.</summary>
    Pending = 2,

    /// <summary>Usable; the tick runs.</summary>
    Available = 3,

    /// <summary>A result a feature's initialisation may return; nothing here sets it.</summary>
    RequiresUpdate = 4,
}

/// <summary>A live feature's availability and its start and stop.</summary>
public interface IFeatureController
{
    FeatureAvailability Availability { get; }

    Task Initialize();

    Task Shutdown();
}
