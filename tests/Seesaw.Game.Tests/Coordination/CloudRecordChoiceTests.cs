/*
 * Tries CloudRecordChoice.Decide on the states a computer can be in at start-up. Each case
 * describes the local file, the record still owed to the cloud and what the cloud was last known
 * to hold. The test builds these as records and an outbox node, then checks the choice and the
 * level of the record put forward.
 */
using Coordination;

namespace Seesaw.Game.Tests.Coordination;

/// <summary>Start-up's choice between the cloud's record and this computer's, over what a kill can leave behind.</summary>
public class CloudRecordChoiceTests
{
    private static readonly DateTime Earlier = new(2026, 12, 21, 9, 0, 0), Later = Earlier.AddMinutes(5);

    /// <summary>
    /// Level also sets one of the other numbers, 2200 for level 2 and 2400 for level 4, so records
    /// of different levels differ in more than one value.
    /// </summary>
    private static GameDataEntry Record(int level) => new(
        0, level, 5, 6, 2000 + 100 * level, 2, 3, new DateTime(2026, 12, 20, 10, 0, 5), false, true,
        new DateTime(2026, 12, 21), 1, 1, 1, 1, true);

    public static TheoryData<string, int?, string, bool, int?, string, CloudStartChoice, int?> Cases() => new()
    {
        // case; file's level, when written, written online; owed level; what the cloud may hold (c: the cloud's record,
        // f: the file's); the choice, and the level it plays (null: the cloud's)
        { "the file's last write failed before a kill: the outbox is newest", 1, "earlier", true, 2, "c", CloudStartChoice.SendOwed, 2 },
        { "a kill came between the file's write and the outbox's: the file is newest, saved online", 2, "later", true, null, "c", CloudStartChoice.SendOwed, 2 },
        { "played offline since the record owed", 3, "later", false, 2, "c", CloudStartChoice.Ask, 3 },
        { "the record owed is already there (its answer was lost)", 1, "earlier", true, 4, "c", CloudStartChoice.SendOwed, 4 },
        { "the cloud moved on from what this computer sent", 1, "earlier", true, null, "f", CloudStartChoice.Cloud, null },
        { "online, but the cloud was never seen from here", 2, "later", true, null, "", CloudStartChoice.Ask, 2 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void This_computers_newest_record_is_sent_only_when_the_cloud_is_known_to_be_behind(
        string name, int? fileLevel, string written, bool online, int? owedLevel, string cloudMayHold, CloudStartChoice expected, int? plays)
    {
        // No file in the cases has level 4, so the level played shows which record was chosen.
        const int cloudLevel = 4;
        var cloud = Record(cloudLevel);
        var local = fileLevel is { } f ? Record(f) : null;
        var owed = name.StartsWith("the record owed is already there") ? cloud : owedLevel is { } o ? Record(o) : null;
        // The node stays null when this computer has no knowledge of the cloud, as in the last
        // case.
        CloudOutbox.Node? node = null;
        if (cloudMayHold.Length > 0)
        {
            node = new CloudOutbox().For("gamemanagerdata/p");
            // With "c" the fingerprint matches the cloud's present record, so the cloud has not
            // changed since. With "f" it is that of the file, level 1, while the cloud is at level
            // 4: it has moved on. A case with "f" needs a file level.
            node.CloudHolds(CloudOutbox.Fingerprint(cloudMayHold == "c" ? cloud : local!));
            if (owed is not null) node.Owed = owed.ToDictionary();
        }
        // The last time lies between the two file times: a file written "earlier" is a minute
        // older than it, one written "later" four minutes newer.
        var here = new ThisComputer(local, written == "later" ? Later : Earlier, online, node, owed, Earlier.AddMinutes(1));

        var choice = CloudRecordChoice.Decide(cloud, here, Record(0), out var mine, out _);

        Assert.True(expected == choice, $"{name}: {choice}");
        if (plays is { } level) Assert.Equal(level, mine!._levelComplete);
    }
}
