namespace Roomfire.Game.Progression.Nrbf;

/// <summary>What one read of a stream cost: constant-work steps taken and bytes of records kept, against the allowance.</summary>
internal sealed class NrbfReadCost
{
    public long Steps;
    public long Charged;
    public long Allowance;
}
