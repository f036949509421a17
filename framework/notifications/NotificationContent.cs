using System.Text.Json.Serialization;
using Quorvanta.Localization.Runtime;

namespace Quorvanta.Notifications.Runtime;

/// <summary>One text of a notification: title and body terms of the localisation table, and the small icon.</summary>
public sealed class NotificationContent
{
    [JsonInclude] public string _title = "";
    [JsonInclude] public string _body = "";

    /// <summary>The name of the small icon known to the notification service.</summary>
    [JsonInclude] public string _smallIcon = "";

    [JsonIgnore] public string SmallIcon => _smallIcon;

    /// <summary>The title term's current translation, formatted with the arguments (none: doubled braces become single ones).</summary>
    public string GetTitle(params object?[] formattingArgs) => LocalizationUtils.SafeLocalizeAndFormat(_title, formattingArgs);

    public string GetBody(params object?[] formattingArgs) => LocalizationUtils.SafeLocalizeAndFormat(_body, formattingArgs);
}
