namespace Brewnix.Shell;

/// <summary>A bar button that can say, in a sentence, what opens it while it is locked.</summary>
public interface ILockedButtonHint
{
    /// <summary>What opens the button ("Reach level 8 to unlock"), shown when the locked button is tapped.</summary>
    string LockedHint { get; }
}
