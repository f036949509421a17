namespace Quorvanta.TopUIEvents.Runtime;

/// <summary>The analytics names of the top-bar events.</summary>
public static class AnalyticsConstants
{
    public static class Events
    {
        public const string EVENT_LEVEL_REACHED = "TopUIEventLevelReached";
        public const string EVENT_PROGRESS_MADE = "TopUIEventProgressMade";
    }

    public static class Properties
    {
        public const string EVENT_ID = "EventId";
        public const string EVENT_LEVEL = "Level";
        public const string EVENT_ACTION = "Action";
        public const string TIMES_ACTION_PERFORMED = "TimesPerformed";

        /// <summary>The analytics service's standard value parameter: the points an action earned.</summary>
        public const string VALUE = "value";
    }
}
