using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Text;

namespace Coordination;

/// <summary>The save file's contents could not be taken as a save record.</summary>
public sealed class UnreadableSaveException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// The local save file: one <see cref="GameDataStringValues"/> in the MS-NRBF object stream format
/// (header, library, a class with seventeen string members, their values, end). Written by hand;
/// read with the safe NRBF decoder, which never creates a type named in the file.
/// </summary>
public static class SaveFileFormat
{
    public const string LibraryName = "Seesaw.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
    public const string ClassName = "Coordination.GameDataStringValues";

    private const byte SerializedStreamHeader = 0;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte BinaryObjectString = 6;
    private const byte MemberReference = 9;
    private const byte ObjectNull = 10;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;
    private const byte BinaryTypeString = 1;

    private const int RootId = 1;
    private const int LibraryId = 2;

    /// <summary>
    /// The file's bytes. With <paramref name="shareRepeatedStrings"/> a text equal to an earlier
    /// member's is written once and referred to afterwards, as the reference writer does for a
    /// shared string object.
    /// </summary>
    public static byte[] Write(GameDataStringValues data, bool shareRepeatedStrings = true)
    {
        using var buffer = new MemoryStream(512);
        using (var w = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(SerializedStreamHeader);
            w.Write(RootId);
            w.Write(-1); // header id
            w.Write(1);  // major version
            w.Write(0);  // minor version

            w.Write(BinaryLibrary);
            w.Write(LibraryId);
            w.Write(LibraryName);

            var names = GameDataStringValues.MemberNames;
            w.Write(ClassWithMembersAndTypes);
            w.Write(RootId);
            w.Write(ClassName);
            w.Write(names.Count);
            foreach (var name in names) w.Write(name);
            foreach (var _ in names) w.Write(BinaryTypeString);
            w.Write(LibraryId);

            var written = new Dictionary<string, int>(StringComparer.Ordinal);
            int nextId = LibraryId + 1;
            foreach (var value in data.ToArray())
            {
                if (value is null) { w.Write(ObjectNull); continue; }
                if (shareRepeatedStrings && written.TryGetValue(value, out var earlier))
                {
                    w.Write(MemberReference);
                    w.Write(earlier);
                    continue;
                }
                int id = nextId++;
                written[value] = id;
                w.Write(BinaryObjectString);
                w.Write(id);
                w.Write(value);
            }
            w.Write(MessageEnd);
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Reads a record written by us or by the reference writer: any library name and namespace,
    /// as long as the class is a GameDataStringValues with the seventeen string members.
    /// </summary>
    /// <exception cref="UnreadableSaveException">The bytes are no such record.</exception>
    public static GameDataStringValues Read(byte[] bytes)
    {
        SerializationRecord root;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            root = NrbfDecoder.Decode(stream);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new UnreadableSaveException("it is not a valid serialized stream (" + e.Message + ")", e);
        }

        if (root is not ClassRecord record)
            throw new UnreadableSaveException($"it holds a {root.RecordType} record, not a save record");
        var typeName = record.TypeName.FullName;
        if (!IsSaveRecordClass(typeName))
            throw new UnreadableSaveException($"it holds a '{typeName}', not a save record");

        var texts = new string[GameDataStringValues.MemberNames.Count];
        for (int i = 0; i < texts.Length; i++)
        {
            var member = GameDataStringValues.MemberNames[i];
            if (!record.HasMember(member))
                throw new UnreadableSaveException($"the member {member} is missing");
            string? text;
            try { text = record.GetString(member); }
            catch (Exception e) when (e is InvalidOperationException or SerializationException)
            {
                throw new UnreadableSaveException($"the member {member} is not a text", e);
            }
            texts[i] = text ?? throw new UnreadableSaveException($"the member {member} is empty");
        }
        return GameDataStringValues.FromArray(texts);
    }

    private static bool IsSaveRecordClass(string fullName)
    {
        const string name = "GameDataStringValues";
        if (fullName == name) return true;
        if (!fullName.EndsWith(name, StringComparison.Ordinal)) return false;
        char before = fullName[fullName.Length - name.Length - 1];
        return before is '.' or '+';
    }
}
