namespace Brewnix.VeradezOdoz;

/// <summary>The two rewards of a pass level: the free track's and the paid track's.</summary>
public enum VeradezOdozRewardType
{
    Free = 0,
    Paid = 1,
}
