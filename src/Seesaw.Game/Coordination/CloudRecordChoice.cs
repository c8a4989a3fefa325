namespace Coordination;

/// <summary>What start-up does with the cloud's record and this computer's.</summary>
public enum CloudStartChoice
{
    /// <summary>Play the cloud's record (or, with no node, a new player's): this computer has nothing the cloud lacks.</summary>
    Cloud,
    /// <summary>Play the record owed to the cloud and send it: the cloud is only behind this computer.</summary>
    SendOwed,
    /// <summary>The two differ in progress and neither is known to follow the other: the player decides.</summary>
    Ask,
}

/// <summary>Start-up's decision between the record the cloud holds and the one on this computer.</summary>
public static class CloudRecordChoice
{
    /// <param name="cloud">The cloud's record; null when the player has no node yet.</param>
    /// <param name="local">The local save file's record; null when there is none that reads.</param>
    /// <param name="node">The outbox's entry for the player's node, as the last run left it.</param>
    /// <param name="owed">The record owed to the node, when one is owed and it loads.</param>
    /// <param name="newPlayer">A new player's record, what "no node" plays.</param>
    /// <param name="mine">This computer's record, which the dialog shows against the cloud's.</param>
    public static CloudStartChoice Decide(GameDataEntry? cloud, GameDataEntry? local, CloudOutbox.Node? node, GameDataEntry? owed,
        GameDataEntry newPlayer, out GameDataEntry? mine)
    {
        var cloudPrint = cloud is null ? CloudOutbox.NoNode : CloudOutbox.Fingerprint(cloud);
        var owedPrint = owed is null ? null : CloudOutbox.Fingerprint(owed);
        var localPrint = local is null ? null : CloudOutbox.Fingerprint(local);
        // Already there: the answer to its last send was lost.
        if (owedPrint == cloudPrint) (owed, owedPrint) = (null, null);
        mine = local ?? owed;
        // The cloud still holds what this computer sent or read before the owed record was made.
        if (owed is not null && (localPrint is null || localPrint == owedPrint) && node!.CloudMayHoldRecord(cloudPrint))
            return CloudStartChoice.SendOwed;
        if (mine is null) return CloudStartChoice.Cloud;
        var minePrint = CloudOutbox.Fingerprint(mine);
        if (minePrint == cloudPrint) return CloudStartChoice.Cloud;
        // This computer's record reached the cloud once; the cloud has moved on from it since.
        if (owed is null && node is not null && node.CloudMayHoldRecord(minePrint)) return CloudStartChoice.Cloud;
        if (SameProgress(mine, cloud ?? newPlayer))
            return owed is not null && minePrint == owedPrint ? CloudStartChoice.SendOwed : CloudStartChoice.Cloud;
        return CloudStartChoice.Ask;
    }

    /// <summary>
    /// The same progress: levels completed, coins, lives, the booster stocks, the wheel's spins and
    /// the unlimited-lives period (its end counts only while one runs). Tutorials, the daily cycle,
    /// sound and the like are not progress.
    /// </summary>
    public static bool SameProgress(GameDataEntry a, GameDataEntry b) =>
        a._levelComplete == b._levelComplete
        && a._coins == b._coins
        && a._lives == b._lives
        && a._zappers == b._zappers
        && a._bombs == b._bombs
        && a._spinsAvailable == b._spinsAvailable
        && a._unlimitedLivesEnabled == b._unlimitedLivesEnabled
        && (!a._unlimitedLivesEnabled || WholeSeconds(a._unlimitedLivesTimeEnd) == WholeSeconds(b._unlimitedLivesTimeEnd));

    private static long WholeSeconds(DateTime time) => time.Ticks / TimeSpan.TicksPerSecond;
}
