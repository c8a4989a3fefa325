/*
 * Feeds the save reader damaged copies of a freshly written file, with one byte changed or the end
 * cut off, and accepts no exception but the reader's own for unreadable saves.
 */
namespace Coordination.Tests;

public class SaveFileDamageTests
{
    /// <summary>
    /// Every single damaged byte of a good file either still reads or is refused as unreadable:
    /// no other exception escapes the reader.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_damaged_byte_anywhere_is_refused_cleanly(bool shareRepeatedStrings)
    {
        var good = SaveFileFormat.Write(new GameDataStringValues(new DateTime(2026, 3, 14, 9, 30, 5)), shareRepeatedStrings);
        var unexpected = new List<string>();
        foreach (var replace in new Func<byte, byte>[] { _ => 0x00, _ => 0xFF, b => (byte)(b + 1), b => (byte)(b ^ 0x80) })
        {
            for (int i = 0; i < good.Length; i++)
            {
                var bytes = (byte[])good.Clone();
                bytes[i] = replace(bytes[i]);
                // A read that succeeds is accepted whatever its values, since a changed digit
                // inside a text still leaves a well-formed file.
                try { SaveFileFormat.Read(bytes); }
                catch (UnreadableSaveException) { }
                catch (Exception e) { unexpected.Add($"byte {i}: {e.GetType().Name}: {e.Message}"); }
            }
        }
        Assert.Empty(unexpected);
    }

    [Fact]
    public void Every_cut_of_a_good_file_is_refused_cleanly()
    {
        var good = SaveFileFormat.Write(new GameDataStringValues(new DateTime(2026, 3, 14)));
        // Starts with the empty file and stops one byte short of the whole. Unlike a changed byte,
        // a cut must be refused each time.
        for (int length = 0; length < good.Length; length++)
            Assert.Throws<UnreadableSaveException>(() => SaveFileFormat.Read(good[..length]));
    }
}
