using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Seesaw.Engine.Core;

namespace Game;

/// <summary>What a content value has to look like.</summary>
public enum TuningKind { Number, WholeNumber, TrueOrFalse, Pair, Triple }

/// <summary>A content value read from a file, already of its field's kind.</summary>
public readonly record struct TuningValue(float X, float Y, float Z, int Whole, bool Flag);

/// <summary>
/// The kind and the range a content value must have: the values the game can play, not only the
/// ones that parse. A list's numbers each keep to the one range.
/// </summary>
public sealed record ValueRule(TuningKind Kind, double Min, double Max)
{
    public static ValueRule Number(double min, double max) => new(TuningKind.Number, min, max);
    public static ValueRule Whole(int min, int max) => new(TuningKind.WholeNumber, min, max);
    public static ValueRule Pair(double min, double max) => new(TuningKind.Pair, min, max);
    public static ValueRule Triple(double min, double max) => new(TuningKind.Triple, min, max);
    public static readonly ValueRule Flag = new(TuningKind.TrueOrFalse, 0, 1);

    /// <summary>How a message names what the value may be, e.g. "a number from 2 to 4.2".</summary>
    public string Describe => Kind switch
    {
        TuningKind.Number => $"a number from {Text(Min)} to {Text(Max)}",
        TuningKind.WholeNumber => $"a whole number from {Text(Min)} to {Text(Max)}",
        TuningKind.TrueOrFalse => "true or false",
        TuningKind.Pair => $"a list of 2 numbers, each from {Text(Min)} to {Text(Max)}",
        _ => $"a list of 3 numbers, each from {Text(Min)} to {Text(Max)}",
    };

    /// <summary>Reads a value of this rule; false when it is of another kind or out of range.</summary>
    public bool TryRead(JsonElement v, out TuningValue value)
    {
        value = default;
        switch (Kind)
        {
            case TuningKind.Number:
                if (!TryNumber(v, out float x)) return false;
                value = new TuningValue(x, 0, 0, 0, false);
                return true;
            case TuningKind.WholeNumber:
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int whole) || whole < Min || whole > Max) return false;
                value = new TuningValue(0, 0, 0, whole, false);
                return true;
            case TuningKind.TrueOrFalse:
                if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
                value = new TuningValue(0, 0, 0, 0, v.GetBoolean());
                return true;
            default:
                int n = Kind == TuningKind.Pair ? 2 : 3;
                if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != n) return false;
                float z = 0;
                if (!TryNumber(v[0], out float a) || !TryNumber(v[1], out float b) || (n == 3 && !TryNumber(v[2], out z))) return false;
                value = new TuningValue(a, b, z, 0, false);
                return true;
        }
    }

    private bool TryNumber(JsonElement v, out float number)
    {
        number = 0;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d) || d < Min || d > Max) return false;
        number = (float)d;
        return true;
    }

    public static string Text(double value) => value.ToString(CultureInfo.InvariantCulture);
    public static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>One field that tuning.json must set: its name, its rule and how to set it.</summary>
public sealed record TuningField(string Name, ValueRule Rule, Action<Component, TuningValue> Set)
{
    public TuningKind Kind => Rule.Kind;
}

/// <summary>The fields of one component that tuning.json sets, in a section named like the component.</summary>
public sealed class TuningSection
{
    private readonly List<TuningField> _fields = [];

    private TuningSection(Type component, string name)
    {
        Component = component;
        Name = name;
    }

    /// <summary>
    /// The setters cast to this type, so passing Set a component of another type throws
    /// InvalidCastException.
    /// </summary>
    public Type Component { get; }
    public string Name { get; }

    /// <summary>Every field of the section, in the order they were named; the file must give each.</summary>
    public IReadOnlyList<TuningField> Fields => _fields;

    public TuningField? Field(string name) => _fields.FirstOrDefault(f => f.Name == name);

    /// <summary>Starts the table of a component's fields.</summary>
    public static Builder<T> For<T>() where T : Component => new(new TuningSection(typeof(T), typeof(T).Name));

    /// <summary>
    /// Names each field with its range and the setter that writes it. A table rather than reflection,
    /// so that a trimmed release build keeps every field the file may set.
    /// </summary>
    public readonly struct Builder<T>(TuningSection section) where T : Component
    {
        public Builder<T> Number(string name, double min, double max, Action<T, float> set) =>
            Add(name, ValueRule.Number(min, max), (c, v) => set((T)c, v.X));
        public Builder<T> Whole(string name, int min, int max, Action<T, int> set) =>
            Add(name, ValueRule.Whole(min, max), (c, v) => set((T)c, v.Whole));
        public Builder<T> Flag(string name, Action<T, bool> set) => Add(name, ValueRule.Flag, (c, v) => set((T)c, v.Flag));
        public Builder<T> Pair(string name, double min, double max, Action<T, Vector2> set) =>
            Add(name, ValueRule.Pair(min, max), (c, v) => set((T)c, new Vector2(v.X, v.Y)));
        public Builder<T> Triple(string name, double min, double max, Action<T, Vector3> set) =>
            Add(name, ValueRule.Triple(min, max), (c, v) => set((T)c, new Vector3(v.X, v.Y, v.Z)));
        public TuningSection Done() => section;

        private Builder<T> Add(string name, ValueRule rule, Action<Component, TuningValue> set)
        {
            if (section.Field(name) is not null) throw new InvalidOperationException($"{section.Name}.{name} is named twice.");
            section._fields.Add(new TuningField(name, rule, set));
            return this;
        }
    }
}

/// <summary>Every component the tuning file tunes, and its fields (their ranges are in <see cref="ContentSchema"/>).</summary>
public static class TuningTable
{
    public static IReadOnlyList<TuningSection> Sections => ContentSchema.Tuning;

    /// <summary>
    /// Matches the class name exactly, without its namespace, and gives null when no section has
    /// it.
    /// </summary>
    public static TuningSection? Section(string name) => Sections.FirstOrDefault(s => s.Name == name);
}
