/*
 * Holds the fields of each component that tuning.json may set, and checks a JSON value before it
 * can reach a component. TuningTable builds its sections once, through a chained builder that
 * wraps typed setters as setters on a plain Component. To apply a value, look up the section by
 * component name, then the field by its name, call Read on the JSON, and pass the result with the
 * component to Set. Read changes no component, so a value that fails leaves the old setting in
 * place.
 */
using System.Numerics;
using System.Text.Json;
using Coordination;
using Game.Layout;
using Game.Movement;
using Seesaw.Engine.Core;

namespace Game;

/// <summary>What a tuning value has to look like.</summary>
public enum TuningKind { Number, WholeNumber, PositiveWholeNumber, TrueOrFalse, Pair, Triple }

/// <summary>A tuning value read from the file, already of its field's kind.</summary>
public readonly record struct TuningValue(float X, float Y, float Z, int Whole, bool Flag);

/// <summary>One field that tuning.json may set: its name, its kind and how to set it.</summary>
public sealed record TuningField(string Name, TuningKind Kind, Action<Component, TuningValue> Set)
{
    /// <summary>Reads a value for this field; throws <see cref="FormatException"/> when it does not fit.</summary>
    public TuningValue Read(JsonElement v)
    {
        bool isList = Kind is TuningKind.Pair or TuningKind.Triple;
        // Rejects both a list for a single-value field and a single value for a pair or triple.
        // The default branch below relies on this, because GetArrayLength throws
        // InvalidOperationException, not FormatException, on anything but an array.
        if ((v.ValueKind == JsonValueKind.Array) != isList) throw new FormatException();
        switch (Kind)
        {
            case TuningKind.Number:
                return new TuningValue(Number(v), 0, 0, 0, false);
            case TuningKind.WholeNumber:
            case TuningKind.PositiveWholeNumber:
                // The kind is tested first because TryGetInt32 throws on a non-number instead of
                // returning false. For numbers it returns false on fractions and overflow, so 2.5
                // and 3000000000 both end as FormatException.
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int whole)) throw new FormatException();
                if (Kind == TuningKind.PositiveWholeNumber && whole < 1) throw new FormatException();
                return new TuningValue(0, 0, 0, whole, false);
            case TuningKind.TrueOrFalse:
                if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new FormatException();
                return new TuningValue(0, 0, 0, 0, v.GetBoolean());
            default:
                // Pair and Triple end up here. For a Pair, [1, 2] gives X = 1, Y = 2 and Z = 0,
                // while [1, 2, 3] fails the length check. A kind added to the enum needs its own
                // case above.
                int n = Kind == TuningKind.Pair ? 2 : 3;
                if (v.GetArrayLength() != n) throw new FormatException();
                return new TuningValue(Number(v[0]), Number(v[1]), n == 3 ? Number(v[2]) : 0, 0, false);
        }
    }

    /// <summary>How an error message names what this field accepts.</summary>
    public string Describe => Kind switch
    {
        TuningKind.Number => "number",
        TuningKind.WholeNumber => "whole number",
        TuningKind.PositiveWholeNumber => "whole number above 0",
        TuningKind.TrueOrFalse => "true or false",
        TuningKind.Pair => "list of 2 numbers",
        _ => "list of 3 numbers",
    };

    private static float Number(JsonElement v)
    {
        // A number too large for a float, such as 1e40, can come back from TryGetSingle as
        // infinity with a result of true, so finiteness is checked separately.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float f) || !float.IsFinite(f)) throw new FormatException();
        return f;
    }
}

/// <summary>The fields of one component that tuning.json may set, in a section named like the component.</summary>
public sealed class TuningSection
{
    /// <summary>
    /// Ordinal comparison makes field names case-sensitive.
    /// </summary>
    private readonly Dictionary<string, TuningField> _fields = new(StringComparer.Ordinal);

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

    /// <summary>
    /// Gives null for a name the section does not list, so the caller decides how to treat unknown
    /// fields.
    /// </summary>
    public TuningField? Field(string name) => _fields.GetValueOrDefault(name);

    /// <summary>Starts the table of a component's fields.</summary>
    public static Builder<T> For<T>() where T : Component => new(new TuningSection(typeof(T), typeof(T).Name));

    /// <summary>
    /// Names each field with the setter that writes it. A table rather than reflection, so that a trimmed
    /// release build keeps every field the file may set. Counts the game divides or steps by are positive.
    /// </summary>
    public readonly struct Builder<T>(TuningSection section) where T : Component
    {
        /// <summary>
        /// The slot read here must be the one Read fills for the kind: a mismatch would raise no
        /// error and set the field to 0.
        /// </summary>
        public Builder<T> Number(string name, Action<T, float> set) => Add(name, TuningKind.Number, (c, v) => set((T)c, v.X));
        public Builder<T> Whole(string name, Action<T, int> set) => Add(name, TuningKind.WholeNumber, (c, v) => set((T)c, v.Whole));
        /// <summary>
        /// Uses the same slot as Whole; only the kind differs, and that makes Read refuse 0 and
        /// negative numbers.
        /// </summary>
        public Builder<T> Count(string name, Action<T, int> set) => Add(name, TuningKind.PositiveWholeNumber, (c, v) => set((T)c, v.Whole));
        public Builder<T> Flag(string name, Action<T, bool> set) => Add(name, TuningKind.TrueOrFalse, (c, v) => set((T)c, v.Flag));
        public Builder<T> Pair(string name, Action<T, Vector2> set) => Add(name, TuningKind.Pair, (c, v) => set((T)c, new Vector2(v.X, v.Y)));
        public Builder<T> Triple(string name, Action<T, Vector3> set) => Add(name, TuningKind.Triple, (c, v) => set((T)c, new Vector3(v.X, v.Y, v.Z)));
        public TuningSection Done() => section;

        private Builder<T> Add(string name, TuningKind kind, Action<Component, TuningValue> set)
        {
            // Add throws on a repeated name. As the table is built in a static initializer, a
            // duplicate there surfaces as TypeInitializationException on the first use of
            // TuningTable.
            section._fields.Add(name, new TuningField(name, kind, set));
            return this;
        }
    }
}

/// <summary>Every component the tuning file may tune, and its fields.</summary>
public static class TuningTable
{
    /// <summary>
    /// The names come from the code through nameof and the class name, so renaming a listed field
    /// or component also changes what the file must say.
    /// </summary>
    public static IReadOnlyList<TuningSection> Sections { get; } =
    [
        TuningSection.For<velocityOnBounce>()
            .Number(nameof(velocityOnBounce.xVelocityMultiplier), (c, v) => c.xVelocityMultiplier = v)
            .Number(nameof(velocityOnBounce.beginningDistanceFromCenter), (c, v) => c.beginningDistanceFromCenter = v)
            .Pair(nameof(velocityOnBounce.minMaxFromCenterBeforeCrash), (c, v) => c.minMaxFromCenterBeforeCrash = v)
            .Count(nameof(velocityOnBounce.trajectoryResolution), (c, v) => c.trajectoryResolution = v)
            .Number(nameof(velocityOnBounce.velocityOffWall), (c, v) => c.velocityOffWall = v)
            .Number(nameof(velocityOnBounce.fallPosition), (c, v) => c.fallPosition = v)
            .Done(),
        TuningSection.For<playerMovement>()
            .Number(nameof(playerMovement.movementRange), (c, v) => c.movementRange = v)
            .Done(),
        TuningSection.For<Candies>()
            .Number(nameof(Candies.top), (c, v) => c.top = v)
            .Number(nameof(Candies.left), (c, v) => c.left = v)
            .Number(nameof(Candies.spacingTop), (c, v) => c.spacingTop = v)
            .Number(nameof(Candies.spacingLeft), (c, v) => c.spacingLeft = v)
            .Number(nameof(Candies.zAxis), (c, v) => c.zAxis = v)
            .Done(),
        TuningSection.For<ScoreSystem>()
            .Whole(nameof(ScoreSystem.ProgressionPerCandy), (c, v) => c.ProgressionPerCandy = v)
            .Count(nameof(ScoreSystem.candiesBeforeProgression), (c, v) => c.candiesBeforeProgression = v)
            .Whole(nameof(ScoreSystem.multiplierOnBoosterSpell), (c, v) => c.multiplierOnBoosterSpell = v)
            .Whole(nameof(ScoreSystem.multiplierOnBoosterBomb), (c, v) => c.multiplierOnBoosterBomb = v)
            .Count(nameof(ScoreSystem.scoreRequiredToEarnPerCoin), (c, v) => c.scoreRequiredToEarnPerCoin = v)
            .Whole(nameof(ScoreSystem.spellsEarned), (c, v) => c.spellsEarned = v)
            .Whole(nameof(ScoreSystem.bombsEarned), (c, v) => c.bombsEarned = v)
            .Whole(nameof(ScoreSystem.livesEarned), (c, v) => c.livesEarned = v)
            .Done(),
        TuningSection.For<GameManager>()
            .Count(nameof(GameManager.ShowAdEveyNthGame), (c, v) => c.ShowAdEveyNthGame = v)
            .Done(),
    ];

    /// <summary>
    /// Matches the class name exactly, without its namespace, and gives null when no section has
    /// it.
    /// </summary>
    public static TuningSection? Section(string name) => Sections.FirstOrDefault(s => s.Name == name);
}
