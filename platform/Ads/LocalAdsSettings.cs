using Engine.Core;

namespace Platform.Ads;

/// <summary>How the local ad network behaves; tests change these to script outcomes.</summary>
public sealed class LocalAdsSettings
{
    private double _fillRate = 1;

    /// <summary>The share of loads that get an ad, 0 to 1 (the rest fail with NoFill).</summary>
    public double FillRate
    {
        get => _fillRate;
        set => _fillRate = double.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
    }

    /// <summary>When set, every load fails with this code.</summary>
    public AdErrorCode? LoadFailure { get; set; }

    /// <summary>When set, every show fails with this code.</summary>
    public AdErrorCode? ShowFailure { get; set; }

    public bool InitializationFails { get; set; }

    /// <summary>Seconds (unscaled) a load takes; 0 ends it on the next frame.</summary>
    public double LoadSeconds { get; set; }

    public AdReward Reward { get; set; } = new("reward", 1);

    public IAdPresenter Presenter { get; set; } = new InstantAdPresenter();

    /// <summary>The draws for the fill rate; seed it for repeatable runs.</summary>
    public Random Random { get; set; } = EngineRandom.NewGenerator();
}
