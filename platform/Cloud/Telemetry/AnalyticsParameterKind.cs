namespace Platform.Cloud.Telemetry;

/// <summary>The three kinds of value an analytics event parameter holds.</summary>
public enum AnalyticsParameterKind
{
    Text,
    Integer,
    Number,
}
