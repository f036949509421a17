namespace Quorvanta.MicroEvents.Runtime;

/// <summary>The saved record of a type controller: the id of the held micro event, none when there is none.</summary>
public interface IMicroEventStateDto
{
    string? MicroEventId { get; set; }
}
