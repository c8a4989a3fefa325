/*
 * Converts between comma-separated name=value text and a PersonSkill. Parse starts from
 * PersonSkill.Default and applies the pairs left to right, so a repeated name keeps its last value
 * and empty text gives the default. Describe goes the other way, writing only what differs from
 * that same default. Both spell out the same setting names, so one added or renamed in either must
 * change in the other for Describe's text to parse back.
 */
using System.Globalization;
using Game.Autoplay;

namespace Seesaw.Benchmarks;

/// <summary>
/// A person-like player's skill from the command line: <c>--person reaction=0.25,aim=0.6,hand=8</c>
/// changes those settings and keeps the defaults for the rest.
/// </summary>
public static class PersonSkillOptions
{
    public static PersonSkill Parse(string text)
    {
        var skill = PersonSkill.Default;
        foreach (var pair in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // Splits at the first '=' only. A bare "aim" is refused below, while "aim=" passes
            // with an empty value and fails in float.Parse with a FormatException.
            var parts = pair.Split('=', 2, StringSplitOptions.TrimEntries);
            if (parts.Length != 2) throw new ArgumentException($"--person: '{pair}' is not name=value");
            string name = parts[0];
            // The one true/false setting is taken before float.Parse, which would throw on "true".
            if (name == "steer")
            {
                skill = skill with { SteersThrows = bool.Parse(parts[1]) };
                continue;
            }
            // Runs before the name is checked, so an unknown name with a bad number gives a
            // FormatException, not the list of settings.
            float v = float.Parse(parts[1], CultureInfo.InvariantCulture);
            skill = name switch
            {
                "reaction" => skill with { ReactionSeconds = v },
                "reaction-spread" => skill with { ReactionSpread = v },
                "look" => skill with { LookSeconds = v },
                "look-spread" => skill with { LookSpread = v },
                "motion-window" => skill with { MotionWindowSeconds = v },
                "notice" => skill with { NoticeDistance = v },
                "aim" => skill with { AimError = v },
                "aim-per-second" => skill with { AimErrorPerSecond = v },
                "hand" => skill with { HandSpeed = v },
                "move-start" => skill with { MoveStartSeconds = v },
                "move-per-bit" => skill with { MoveSecondsPerBit = v },
                "edge" => skill with { EdgeMargin = v },
                "sweet-spot" => skill with { SweetSpot = v },
                _ => throw new ArgumentException($"--person: no setting '{name}' (reaction, reaction-spread, look, look-spread, motion-window, notice, aim, aim-per-second, hand, move-start, move-per-bit, edge, sweet-spot, steer)"),
            };
        }
        return skill;
    }

    public static string Describe(PersonSkill skill)
    {
        var d = PersonSkill.Default;
        var changed = new List<string>();
        void Add(string name, float value, float fallback)
        {
            // The invariant culture keeps the comma free as the separator: written as "aim=0,25",
            // the value would reach Parse as "aim=0" and a stray "25".
            if (value != fallback) changed.Add(string.Create(CultureInfo.InvariantCulture, $"{name}={value}"));
        }
        Add("reaction", skill.ReactionSeconds, d.ReactionSeconds);
        Add("reaction-spread", skill.ReactionSpread, d.ReactionSpread);
        Add("look", skill.LookSeconds, d.LookSeconds);
        Add("look-spread", skill.LookSpread, d.LookSpread);
        Add("motion-window", skill.MotionWindowSeconds, d.MotionWindowSeconds);
        Add("notice", skill.NoticeDistance, d.NoticeDistance);
        Add("aim", skill.AimError, d.AimError);
        Add("aim-per-second", skill.AimErrorPerSecond, d.AimErrorPerSecond);
        Add("hand", skill.HandSpeed, d.HandSpeed);
        Add("move-start", skill.MoveStartSeconds, d.MoveStartSeconds);
        Add("move-per-bit", skill.MoveSecondsPerBit, d.MoveSecondsPerBit);
        Add("edge", skill.EdgeMargin, d.EdgeMargin);
        Add("sweet-spot", skill.SweetSpot, d.SweetSpot);
        if (skill.SteersThrows != d.SteersThrows) changed.Add($"steer={skill.SteersThrows}");
        return string.Join(",", changed);
    }
}
