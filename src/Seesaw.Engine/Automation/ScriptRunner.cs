using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Seesaw.Engine.Core;
using Seesaw.Engine.Hosting;
using Seesaw.Engine.Input;
using Seesaw.Engine.Services;
using Seesaw.Engine.UI;

namespace Seesaw.Engine.Automation;

/// <summary>Adds the game's own sections to a script's <c>dump</c>.</summary>
public interface IDumpContributor
{
    /// <summary>
    /// Called while the root object is open, between "now" and "objects": write named properties
    /// only, and close every object or array opened here.
    /// </summary>
    void WriteDump(Utf8JsonWriter writer);
}

/// <summary>
/// A component that adds fields of its own to its object's entry in a script's <c>dump</c> (after
/// name, tag, text, interactable, x and y): a level button its stars, say.
/// </summary>
public interface IDumpFields
{
    void WriteDumpFields(Utf8JsonWriter writer);
}

/// <summary>
/// Plays an automation script, one command a line ('#' starts a comment):
/// wait S, frames N, click NAME, down X Y, move X Y, up, wheel N, key NAME, keydown NAME, keyup NAME,
/// focus off|on, until NAME [S], dump FILE (or dump - for one line on standard output), screenshot FILE, quit.
/// A command that fails records why and ends the run; <see cref="Failure"/> then holds the reason.
/// Commands come from a file read whole, or from a stream read as they arrive (<see cref="FromStream"/>).
/// </summary>
public sealed class ScriptRunner : IFrameDriver
{
    private readonly IEnumerable<(int Line, string? Text)> _commands;
    private readonly TextWriter _standardOutput;
    private IEnumerator<bool>? _steps;

    public ScriptRunner(string scriptText, TextWriter? standardOutput = null)
        : this(Commands(scriptText.Split('\n')), standardOutput)
    {
    }

    private ScriptRunner(IEnumerable<(int, string?)> commands, TextWriter? standardOutput)
    {
        _commands = commands;
        _standardOutput = standardOutput ?? Console.Out;
    }

    // Numbered lines without comments and blanks; a null text is a line too long to be a command.
    private static IEnumerable<(int, string?)> Commands(IEnumerable<string?> lines)
    {
        int number = 0;
        foreach (var line in lines)
        {
            number++;
            if (line is null) { yield return (number, null); yield break; }
            var text = line;
            int hash = text.IndexOf('#');
            if (hash >= 0) text = text[..hash];
            text = text.Trim();
            if (text.Length > 0) yield return (number, text);
        }
    }

    /// <summary>Largest script file read; a script is a few lines, and a device or a runaway file must not fill the memory.</summary>
    public const int MaxScriptBytes = 64 << 20;

    /// <summary>Longest line read from a stream: a command is a few words, and a stream without line ends must not fill the memory.</summary>
    public const int MaxStreamLineCharacters = 64 << 10;

    /// <summary>
    /// Reads the commands from a stream as they arrive (<c>--script -</c>): the game waits for the
    /// next command, and runs frames only as the commands ask, so a program can read a dump, decide,
    /// act and step in turn. The end of the stream ends the script.
    /// </summary>
    public static ScriptRunner FromStream(TextReader reader, TextWriter? standardOutput = null) =>
        new(Commands(LinesOf(reader)), standardOutput);

    private static IEnumerable<string?> LinesOf(TextReader reader)
    {
        var line = new System.Text.StringBuilder();
        while (true)
        {
            int c;
            try { c = reader.Read(); }
            catch (IOException) { c = -1; }
            if (c == -1)
            {
                if (line.Length > 0) yield return line.ToString();
                yield break;
            }
            if (c == '\n')
            {
                yield return line.ToString();
                line.Clear();
                continue;
            }
            if (line.Length >= MaxStreamLineCharacters) { yield return null; yield break; }
            line.Append((char)c);
        }
    }

    /// <summary>
    /// Reads a script file whole. Only a regular file is opened: a named pipe would wait for a
    /// writer, and a device might never end (commands from another program come through <c>--script -</c>).
    /// </summary>
    public static ScriptRunner FromFile(string path)
    {
        if (FileKind.Of(path) is (FileKindOf.Folder or FileKindOf.Other) and var kind)
            throw new IOException(kind == FileKindOf.Folder
                ? "it is a folder, not a file"
                : $"it is {FileKind.Describe(path)}, not a regular file (to pipe commands in, use --script -)");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var bytes = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = stream.Read(buffer)) > 0)
        {
            if (bytes.Length + read > MaxScriptBytes) throw new IOException($"it is larger than {MaxScriptBytes >> 20} MB, far more than a script");
            bytes.Write(buffer, 0, read);
        }
        var text = System.Text.Encoding.UTF8.GetString(bytes.GetBuffer(), 0, (int)bytes.Length);
        return new(text.StartsWith('\uFEFF') ? text[1..] : text);
    }

    /// <summary>Why the script stopped early, or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>All commands have run.</summary>
    public bool IsFinished { get; private set; }

    public void BeforeFrame(World world)
    {
        if (IsFinished) return;
        _steps ??= Run(world).GetEnumerator();
        // One step may run several commands: it goes on until something yields or the script ends.
        if (!_steps.MoveNext())
        {
            // Reached after a failure or a quit command too, so a caller must read Failure to tell
            // how the run ended.
            IsFinished = true;
            world.Quit();
        }
    }

    /// <summary>
    /// Only records and asks for the quit; the calling iterator has to stop itself with yield
    /// break.
    /// </summary>
    private void Fail(World world, int line, string why)
    {
        Failure = $"script line {line}: {why}";
        world.Log.LogError(Failure);
        world.Quit();
    }

    // Each yield lets one frame run.
    private IEnumerable<bool> Run(World world)
    {
        foreach (var (line, command) in _commands)
        {
            if (command is not { } text) { Fail(world, line, $"longer than {MaxStreamLineCharacters} characters, far more than a command"); yield break; }
            var words = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            var verb = words[0].ToLowerInvariant();
            IEnumerable<bool>? steps = null;
            string? error = null;
            switch (verb)
            {
                case "wait" when words.Length == 2:
                    if (!TrySeconds(words[1], out var seconds)) { error = "wait takes " + SecondsRule + ", not " + ShortQuote.Of(words[1]); break; }
                    steps = WaitSeconds(world, seconds); break;
                case "frames" when words.Length == 2:
                    if (!int.TryParse(words[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) || n < 0 || n > MaxFrames)
                    { error = $"frames takes a whole number from 0 to {MaxFrames}, not {ShortQuote.Of(words[1])}"; break; }
                    steps = Frames(n); break;
                case "click" when words.Length >= 2:
                    var name = string.Join(' ', words.Skip(1));
                    var centre = CentreOf(world, name);
                    if (centre is null) error = $"no active object named {ShortQuote.Of(name)} to click";
                    else steps = Click(world, centre.Value);
                    break;
                case "down" or "move" when words.Length == 3:
                    if (!TryFloat(words[1], out var x) || !TryFloat(words[2], out var y) || !float.IsFinite(x) || !float.IsFinite(y))
                    { error = $"{verb} takes two finite numbers X Y, not {ShortQuote.Of(words[1] + " " + words[2])}"; break; }
                    var p = new Vector2(x, y);
                    if (verb == "down") world.Pointer.Press(p); else world.Pointer.MoveTo(p);
                    steps = Frames(1); break;
                case "up" when words.Length == 1:
                    world.Pointer.Release();
                    steps = Frames(1); break;
                case "wheel" when words.Length == 2:
                    if (!TryFloat(words[1], out var notches) || !float.IsFinite(notches) || MathF.Abs(notches) > 1000)
                    { error = "wheel takes a number of notches from -1000 to 1000, not " + ShortQuote.Of(words[1]); break; }
                    world.Pointer.Scroll(notches);
                    steps = Frames(1); break;
                case "key" or "keydown" or "keyup" when words.Length == 2:
                    if (KeyboardInput.Parse(words[1]) is not { } key) { error = $"{verb} takes a key name ({KeyNames}), not {ShortQuote.Of(words[1])}"; break; }
                    if (verb != "keyup") world.Keyboard.Press(key);
                    if (verb == "key") steps = KeyTap(world, key);
                    else { if (verb == "keyup") world.Keyboard.Release(key); steps = Frames(1); }
                    break;
                case "focus" when words.Length == 2 && words[1] is "on" or "off":
                    world.SetFocus(words[1] == "on");
                    steps = Frames(1); break;
                case "until" when words.Length is 2 or 3:
                    float limit = 30;
                    if (words.Length == 3 && !TrySeconds(words[2], out limit)) { error = "until takes " + SecondsRule + " as its limit, not " + ShortQuote.Of(words[2]); break; }
                    steps = Until(world, line, words[1], limit); break;
                case "dump" when words.Length == 2:
                    try
                    {
                        if (words[1] == "-") WriteDumpLine(world, _standardOutput);
                        else WriteDump(world, words[1]);
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { error = "cannot write dump: " + e.Message; }
                    break;
                case "screenshot" when words.Length == 2:
                    if (world.GetService<IScreenshotService>() is not { } shots) { error = "screenshot needs the window (not available with --headless)"; break; }
                    shots.Request(words[1]);
                    steps = Screenshot(shots); break;
                case "quit" when words.Length == 1:
                    world.Quit();
                    yield break;
                default:
                    error = $"cannot read {ShortQuote.Of(text)}"; break;
            }
            if (error is not null) { Fail(world, line, error); yield break; }
            if (steps is null) continue;
            foreach (var s in steps) yield return s;
            if (Failure is not null) yield break;
        }
    }

    /// <summary>Longest wait a script may ask for: a day of game time. Anything longer would never end in practice.</summary>
    public const float MaxSeconds = 86_400;

    /// <summary>Most frames one <c>frames</c> command may run: a day at 60 frames a second.</summary>
    public const int MaxFrames = 86_400 * 60;

    /// <summary>
    /// Repeats MaxSeconds as text; change both together.
    /// </summary>
    private const string SecondsRule = "a number of seconds from 0 to 86400";

    /// <summary>
    /// Invariant culture reads "0.5" alike on every machine. "NaN" and infinities parse too, so
    /// callers check the range or finiteness.
    /// </summary>
    private static bool TryFloat(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    // NaN fails every comparison, so it is refused along with infinities and negatives.
    private static bool TrySeconds(string s, out float seconds) =>
        TryFloat(s, out seconds) && seconds >= 0 && seconds <= MaxSeconds;

    /// <summary>
    /// Used only in the error message; KeyboardInput.Parse decides what is accepted.
    /// </summary>
    private const string KeyNames = "left, right, up, down, a, d, w, s, p, space, enter, escape";

    /// <summary>
    /// Expects the key to be pressed already: one frame sees it down, the next sees it released.
    /// </summary>
    private static IEnumerable<bool> KeyTap(World world, Key key)
    {
        yield return true;
        world.Keyboard.Release(key);
        yield return true;
    }

    private static IEnumerable<bool> Frames(int n) { for (int i = 0; i < n; i++) yield return true; }

    private static IEnumerable<bool> WaitSeconds(World world, float seconds)
    {
        double end = world.Time.Time + seconds;
        // The tolerance absorbs rounding: ten steps of 0.1 add up to 0.9999999999999999 as
        // doubles, and "wait 1" should not take an eleventh frame for that.
        while (world.Time.Time + 1e-9 < end)
        {
            yield return true;
            // While paused the clock stands still, so the end moves towards it instead.
            end -= PausedFrame(world);
        }
    }

    /// <summary>A paused frame advances no game time; waits and limits count it as a frame's worth,
    /// so a script cannot hang on a paused game.</summary>
    private static double PausedFrame(World world) => world.Time.DeltaTime == 0 ? GameHost.FrameTime : 0;

    /// <summary>
    /// Press and release fall in separate frames at the same point, even if the object moves in
    /// between.
    /// </summary>
    private static IEnumerable<bool> Click(World world, Vector2 at)
    {
        world.Pointer.MoveTo(at);
        world.Pointer.Press(at);
        yield return true;
        world.Pointer.Release(at);
        yield return true;
    }

    private IEnumerable<bool> Until(World world, int line, string name, float limit)
    {
        double end = world.Time.Time + limit;
        // Looked up before the limit is tested, so an object already there costs no frame, and one
        // that appears just as time runs out still counts.
        while (world.Find(name) is null)
        {
            if (world.Time.Time >= end) { Fail(world, line, $"{ShortQuote.Of(name)} was not active within {limit.ToString(CultureInfo.InvariantCulture)} s"); yield break; }
            if (world.QuitRequested) { Fail(world, line, $"the game ended before {ShortQuote.Of(name)} was active"); yield break; }
            yield return true;
            end -= PausedFrame(world);
        }
    }

    private static IEnumerable<bool> Screenshot(IScreenshotService shots)
    {
        // Yields before the first test, so at least one frame runs after the request.
        do yield return true; while (shots.IsPending);
    }

    /// <summary>The screen point to press for an object: a widget's centre, or a world object's projection.</summary>
    // An object the window draws (a widget, a mesh, a particle system) or one a press lands on (a
    // volume, as a level button on the map, whose drawn parts are its children).
    private static bool HasPlace(SceneObject o) =>
        o.GetComponent<UiElement>() is not null || o.GetComponent<Rendering.MeshRenderer>() is not null
        || o.GetComponent<Particles.ParticleRenderer>() is not null || o.GetComponent<Physics.BoxVolume>() is not null;

    /// <summary>The screen point to press for an object: a widget's centre, or a world object's projection.</summary>
    public static Vector2? CentreOf(World world, string name) => world.Find(name) is { } obj ? CentreOf(world, obj) : null;

    /// <summary>The screen point to press for the object: a widget's centre, or a world object's projection.</summary>
    public static Vector2? CentreOf(World world, SceneObject obj)
    {
        // The widget comes first, so its rectangle is used even when a main camera exists; with
        // neither, the result is null.
        if (obj.GetComponent<UiElement>() is { } widget) return widget.Rect.Center;
        if (world.MainCamera is { } cam)
        {
            var s = cam.WorldToScreenPoint(obj.WorldPosition);
            return new Vector2(s.X, s.Y);
        }
        return null;
    }

    public static void WriteDump(World world, string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        using var stream = File.Create(path);
        WriteDump(world, stream, indented: true);
    }

    /// <summary>The dump as one line of JSON (<c>dump -</c>), written and flushed in one go so a reading program gets it whole.</summary>
    public static void WriteDumpLine(World world, TextWriter output)
    {
        var bytes = new MemoryStream();
        WriteDump(world, bytes, indented: false);
        var line = System.Text.Encoding.UTF8.GetString(bytes.GetBuffer(), 0, (int)bytes.Length);
        lock (output)
        {
            output.WriteLine(line);
            output.Flush();
        }
    }

    private static void WriteDump(World world, Stream stream, bool indented)
    {
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = indented });
        w.WriteStartObject();
        w.WriteString("scene", world.Scenes.ActiveScene?.Name);
        w.WriteNumber("frame", world.Time.FrameCount);
        w.WriteString("now", world.Clock.Now.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture));
        if (world.GetService<IDumpContributor>() is { } service) service.WriteDump(w);
        w.WriteStartArray("objects");
        foreach (var o in world.AllObjects())
        {
            if (!o.ActiveInHierarchy || string.IsNullOrEmpty(o.Name)) continue;
            w.WriteStartObject();
            w.WriteString("name", o.Name);
            w.WriteString("tag", o.Tag);
            if (o.GetComponent<Label>() is { } label) w.WriteString("text", label.Text);
            if (o.GetComponent<Button>() is { } button && o.GetComponent<Label>() is null) w.WriteString("text", button.Text);
            if (o.GetComponent<IInteractable>() is { } pressable) w.WriteBoolean("interactable", pressable.Interactable);
            if (HasPlace(o) && CentreOf(world, o) is { } at && float.IsFinite(at.X) && float.IsFinite(at.Y))
            {
                // Where to point at it: the virtual screen's units, as down and move take them.
                w.WriteNumber("x", MathF.Round(at.X, 1));
                w.WriteNumber("y", MathF.Round(at.Y, 1));
            }
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is IDumpFields fields) fields.WriteDumpFields(w);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }
}
