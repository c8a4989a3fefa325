namespace Coordination;

/// <summary>What start-up does with the cloud's record and this computer's.</summary>
public enum CloudStartChoice
{
    /// <summary>Play the cloud's record (or, with no node, a new player's): this computer has nothing the cloud lacks.</summary>
    Cloud,
    /// <summary>Play this computer's record and send it: the cloud is only behind this computer.</summary>
    SendOwed,
    /// <summary>The two differ in progress and neither is known to follow the other: the player decides.</summary>
    Ask,
}

/// <summary>What this computer holds at start-up: the save file's record and the outbox's.</summary>
/// <param name="Local">The save file's record; null when there is none that reads.</param>
/// <param name="LocalSavedAt">When the save file was written.</param>
/// <param name="LocalSavedOnline">The save file was written with cloud save on.</param>
/// <param name="Node">The outbox's entry for the player's node, as the last run left it.</param>
/// <param name="Owed">The record owed to the node, when one is owed and it loads.</param>
/// <param name="OwedSavedAt">When the owed record was saved.</param>
public sealed record ThisComputer(GameDataEntry? Local, DateTime? LocalSavedAt, bool LocalSavedOnline,
    CloudOutbox.Node? Node, GameDataEntry? Owed, DateTime OwedSavedAt);

/// <summary>Start-up's decision between the record the cloud holds and the one on this computer.</summary>
public static class CloudRecordChoice
{
    /// <param name="cloud">The cloud's record; null when the player has no node yet.</param>
    /// <param name="newPlayer">A new player's record, what "no node" plays.</param>
    /// <param name="mine">This computer's newest record, which is sent or shown against the cloud's.</param>
    /// <param name="mineSavedAt">When it was saved.</param>
    public static CloudStartChoice Decide(GameDataEntry? cloud, ThisComputer here, GameDataEntry newPlayer,
        out GameDataEntry? mine, out DateTime? mineSavedAt)
    {
        var (local, owed, node) = (here.Local, here.Owed, here.Node);
        var cloudPrint = cloud is null ? CloudOutbox.NoNode : CloudOutbox.Fingerprint(cloud);
        var owedPrint = owed is null ? null : CloudOutbox.Fingerprint(owed);
        var localPrint = local is null ? null : CloudOutbox.Fingerprint(local);
        // This computer's newest record: the save file's, unless the outbox holds a newer one (a save
        // whose file write was cut short by a kill).
        bool owedIsNewest = owed is not null
            && (local is null || (localPrint != owedPrint && (here.LocalSavedAt ?? DateTime.MinValue) < here.OwedSavedAt));
        mine = owedIsNewest ? owed : local ?? owed;
        mineSavedAt = mine is null ? null : owedIsNewest || localPrint == owedPrint ? here.OwedSavedAt : here.LocalSavedAt;
        if (mine is null) return CloudStartChoice.Cloud;
        var minePrint = owedIsNewest ? owedPrint! : localPrint ?? owedPrint!;
        bool mineIsOwed = minePrint == owedPrint;
        if (minePrint == cloudPrint)
            // Already there, though the answer to its send was lost: it goes once more, so that what
            // went with it (the side record) is sure to be there too; the save's node does not change.
            return mineIsOwed ? CloudStartChoice.SendOwed : CloudStartChoice.Cloud;
        // Saved with cloud save on, and the cloud still holds what this computer last sent or read:
        // the cloud is only behind.
        bool madeOnline = mineIsOwed || here.LocalSavedOnline;
        if (madeOnline && node is not null && node.CloudMayHoldRecord(cloudPrint)) return CloudStartChoice.SendOwed;
        // This computer's record reached the cloud once; the cloud has moved on from it since.
        if (node is not null && node.CloudMayHoldRecord(minePrint)) return CloudStartChoice.Cloud;
        if (SameProgress(mine, cloud ?? newPlayer)) return mineIsOwed ? CloudStartChoice.SendOwed : CloudStartChoice.Cloud;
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
