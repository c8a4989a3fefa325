/*
 * Compares the game's save format with .NET's BinaryFormatter as the reference: each must read
 * what the other writes, and under equal names the bytes must match. A local copy of the record
 * gives the formatter a class to work on. One binder leads any class named in a file to that copy
 * when reading, and the other gives the copy the game's names when writing. Repeated texts may be
 * written in full or as references to the first, and both forms are covered. The tests that use
 * the formatter need it to be enabled at run time.
 */
using System.Reflection;
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;

namespace Coordination.Interop.Tests
{
    /// <summary>The record as the reference serializer sees it, in an assembly and namespace of its own.</summary>
    [Serializable]
    public sealed class GameDataStringValues
    {
        /// <summary>
        /// The formatter writes the member names into the file, so renaming or reordering a field
        /// here breaks the byte-for-byte comparison.
        /// </summary>
        public string _chapterComplete = "", _levelComplete = "", _zappers = "", _bombs = "", _coins = "", _lives = "",
            _spinsAvailable = "", _unlimitedLivesTimeEnd = "", _unlimitedLivesEnabled = "", _adsEnabled = "",
            _lastOpened = "", _dayCount = "", _levelSelectorTutorialRun = "", _indicateGameObjectiveTutorialRun = "",
            _indicateMovingSliderTutorialRun = "", _soundOn = "", _cloudToggleOn = "";

        /// <summary>
        /// Fields are looked up in the order of the game's MemberNames, not in the order reflection
        /// gives, so that an index means the same field in both records. A name missing here would
        /// yield null and fail at first use.
        /// </summary>
        private static FieldInfo[] Fields => Coordination.GameDataStringValues.MemberNames
            .Select(n => typeof(GameDataStringValues).GetField(n)!).ToArray();

        public static GameDataStringValues From(string[] texts)
        {
            var r = new GameDataStringValues();
            var fields = Fields;
            for (int i = 0; i < texts.Length; i++) fields[i].SetValue(r, texts[i]);
            return r;
        }

        public string[] ToArray() => Fields.Select(f => (string)f.GetValue(this)!).ToArray();
    }

    /// <summary>
    /// Serializable but of another shape: it gives a well-formed file that the save reader must
    /// still refuse.
    /// </summary>
    [Serializable]
    public sealed class PlayerNote
    {
        public string text = "not a save record";
    }

    /// <summary>Maps whatever class a file names to our test record, as a reader with its own types would.</summary>
    internal sealed class ToTestRecord : SerializationBinder
    {
        public override Type BindToType(string assemblyName, string typeName) => typeof(GameDataStringValues);
    }

    /// <summary>Has the reference writer name the class and library as our writer does.</summary>
    internal sealed class AsOurRecord : SerializationBinder
    {
        /// <summary>
        /// The base class requires this method, but this binder goes only to the writer, which asks
        /// for names and not for types.
        /// </summary>
        public override Type BindToType(string assemblyName, string typeName) => throw new NotSupportedException();

        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            assemblyName = SaveFileFormat.LibraryName;
            typeName = SaveFileFormat.ClassName;
        }
    }

    public class SaveFileInteropTests
    {
        // Distinct string objects, even for equal texts: the reference writer then writes every text inline.
        private static string[] DistinctTexts() => Sample().Select(s => new string(s.AsSpan())).ToArray();

        // Equal texts as one string object: the reference writer then refers back to the first.
        private static string[] Sample() =>
        [
            "0", "0", "5", "6", "2000", "3", "3", "1/1/0001 00:00:00", "False", "True", "1/1/0001", "-1",
            "0", "0", "0", "True", "False",
        ];

        private static byte[] ReferenceWrite(object graph, SerializationBinder? binder = null)
        {
            using var stream = new MemoryStream();
            // With no binder the formatter writes the real names of the class and its assembly.
            new BinaryFormatter { Binder = binder }.Serialize(stream, graph);
            return stream.ToArray();
        }

        private static string[] ReferenceRead(byte[] bytes)
        {
            using var stream = new MemoryStream(bytes);
            var formatter = new BinaryFormatter { Binder = new ToTestRecord() };
            return ((GameDataStringValues)formatter.Deserialize(stream)).ToArray();
        }

        [Fact]
        public void We_read_what_the_reference_writer_writes_in_both_string_forms()
        {
            var inline = ReferenceWrite(GameDataStringValues.From(DistinctTexts()));
            var shared = ReferenceWrite(GameDataStringValues.From(Sample()));
            // The formatter spots repeats by object identity, not by equal text. The equal
            // literals in Sample are one interned string, so later uses become short references.
            // Without this check both files could have the same form and the test would cover only
            // one.
            Assert.True(shared.Length < inline.Length, "the shared form refers back to repeated texts");

            Assert.Equal(Sample(), SaveFileFormat.Read(inline).ToArray());
            Assert.Equal(Sample(), SaveFileFormat.Read(shared).ToArray());
        }

        [Theory]
        [InlineData(true)]
        [InlineData(false)]
        public void The_reference_reader_reads_what_we_write(bool shareRepeatedStrings)
        {
            var ours = SaveFileFormat.Write(Coordination.GameDataStringValues.FromArray(Sample()), shareRepeatedStrings);
            Assert.Equal(Sample(), ReferenceRead(ours));
        }

        [Theory]
        [InlineData(true)]
        [InlineData(false)]
        public void We_write_the_same_records_as_the_reference_writer_byte_for_byte(bool shareRepeatedStrings)
        {
            // Under our class and library names the reference writer's header, library, class,
            // member and end records must match ours exactly, ids and string references included.
            var texts = shareRepeatedStrings ? Sample() : DistinctTexts();
            // The form of the reference file follows from whether equal texts are the same object,
            // while our writer gets Sample in both cases and takes the form from the flag.
            var reference = ReferenceWrite(GameDataStringValues.From(texts), new AsOurRecord());
            var ours = SaveFileFormat.Write(Coordination.GameDataStringValues.FromArray(Sample()), shareRepeatedStrings);
            Assert.Equal(Convert.ToHexString(reference), Convert.ToHexString(ours));
        }

        [Fact]
        public void Our_two_forms_read_back_the_same()
        {
            var record = Coordination.GameDataStringValues.FromArray(Sample());
            var shared = SaveFileFormat.Write(record, shareRepeatedStrings: true);
            var inline = SaveFileFormat.Write(record, shareRepeatedStrings: false);
            Assert.True(shared.Length < inline.Length);
            Assert.Equal(Sample(), SaveFileFormat.Read(shared).ToArray());
            Assert.Equal(Sample(), SaveFileFormat.Read(inline).ToArray());
        }

        [Fact]
        public void Texts_outside_ascii_survive()
        {
            var texts = Sample();
            texts[7] = "14.03.2026 09:30:05";
            // This text has 10 characters but 16 bytes in UTF-8, so a length counted in characters
            // would cut it short.
            texts[10] = "2026年3月14日";
            var bytes = SaveFileFormat.Write(Coordination.GameDataStringValues.FromArray(texts));
            Assert.Equal(texts, SaveFileFormat.Read(bytes).ToArray());
            Assert.Equal(texts, ReferenceRead(bytes));
        }

        [Fact]
        public void Another_class_from_the_reference_writer_is_refused()
        {
            var bytes = ReferenceWrite(new PlayerNote());
            var e = Assert.Throws<UnreadableSaveException>(() => SaveFileFormat.Read(bytes));
            // The message has to name the class that was found, so that a refusal tells what the
            // file held.
            Assert.Contains("PlayerNote", e.Message);
        }

        /// <summary>Test-only helper data for other test files: a reference-written file of another class.</summary>
        internal static byte[] OtherClassFile() => ReferenceWrite(new PlayerNote());
    }
}
