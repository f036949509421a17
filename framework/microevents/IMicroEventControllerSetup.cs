namespace Quorvanta.MicroEvents.Runtime;

/// <summary>How a type controller made from a descriptor receives its editor values, before its Awake.</summary>
public interface IMicroEventControllerSetup
{
    void ApplyDescriptor(MicroEventControllerDescriptor descriptor, MicroEventDataTransformerBase transformer);
}
