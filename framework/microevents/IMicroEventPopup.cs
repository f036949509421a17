using Quorvanta.UI.Runtime;

namespace Quorvanta.MicroEvents.Runtime;

/// <summary>What a type controller needs of its kind's popup: to configure it and to see whether its activation function is still pending.</summary>
public interface IMicroEventPopup<in MicroEventConfigDataType> : IPopupController
{
    void Configure(MicroEventConfigDataType data, Func<Task<bool>>? onMicroEventStartedCallback);

    /// <summary>The stored activation function; none once it succeeded or when the popup was opened from the button.</summary>
    Func<Task<bool>>? OnMicroEventStartedCallback { get; }
}
