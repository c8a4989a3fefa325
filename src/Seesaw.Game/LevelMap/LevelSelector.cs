using System.Numerics;
using Coordination;
using System.Text.Json;
using Seesaw.Engine.Automation;
using Seesaw.Engine.Core;
using Seesaw.Engine.Physics;
using Seesaw.Engine.Rendering;
using Seesaw.Engine.UI;

namespace LevelMap;

/// <summary>
/// One button on the level map (or the trophy at its end): shows its level's number, greys out
/// and switches off a level that is not open yet, tells a click from a drag by the time between
/// press and release, and on a click opens the level start dialog (the trophy hands it on).
/// The button of the next level to play places the map so that it is in view.
/// </summary>
public sealed class LevelSelector : Component, IInteractable, IDumpFields
{
    public static readonly Vector4 LockedTint = new(0.75f, 0.75f, 0.75f, 1f);
    public static readonly Vector4 OpenTint = Vector4.One;

    public Label? text;
    public GameManager? gameManager;
    public StartLevel? startLevel;
    public float timeSinceMouseDown;
    public bool isMouseDown;
    /// <summary>The longest press, in seconds, that counts as a click.</summary>
    public float clickTimeLength = 0.3f;
    /// <summary>Presses are accepted only while true; the map's control switch writes it.</summary>
    public bool active = true;
    private Vector4 color = LockedTint;
    public MeshRenderer? spriteRenderer;
    public int levelNumber = 1;
    public Scroll? scrollLevels;
    public Vector3 scrollPosition = new(0, 0.46f, 0);
    public GameCompleted? gameCompletedController;
    public float gameCompletedImageScrollPosition;
    public int numberOfLevels = 17;
    /// <summary>Shown on a completed level, so colour is not the only cue.</summary>
    public SceneObject? doneMark;
    /// <summary>Shown on the next level to play.</summary>
    public SceneObject? nextMark;
    /// <summary>A finished level's best stars, left to right; shown on finished levels only.</summary>
    public SceneObject? starsPlaque;
    public Label[] starMarks = [];
    public Rgba starEarnedColor = new(255, 200, 61);
    public Rgba starMissedColor = new(227, 217, 198);
    /// <summary>Shown on a locked level in its number's place, so colour is not the only cue.</summary>
    public SceneObject? lockMark;
    /// <summary>The ring round the face: gold on a finished level.</summary>
    public MeshRenderer? rim;
    public Rgba finishedRimColor = new(255, 200, 61);
    /// <summary>Where a press on a locked level says which level opens it (scene setting).</summary>
    public MapNote? note;
    /// <summary>The farthest, in screen units, a release may land from its press and still be a click: a flick of the map is not one.</summary>
    public float clickMoveLimit = 40f;
    /// <summary>Seconds a locked level shakes when pressed.</summary>
    public float shakeSeconds = 0.4f;

    private float shakeLeft;
    private Vector3 restPosition;

    // The picture's own colours; the tint is painted over them every frame.
    private Rgba art;
    private BoxVolume? hitArea;

    public Vector4 Tint => color;

    public bool IsLocked => gameCompletedController is null && gameManager is not null && gameManager.levelComplete < levelNumber - 1;

    /// <summary>A press on it would do something now (for the dump and tools): the trophy does nothing until every level is complete.</summary>
    public bool Interactable => active && !IsLocked && hitArea is { Enabled: true } && (gameCompletedController is null || gameCompletedController.IsCompleted);

    public int Stars => gameCompletedController is null ? gameManager?.side.StarsOf(levelNumber) ?? 0 : 0;

    public int Best => gameCompletedController is null ? gameManager?.side.BestOf(levelNumber) ?? 0 : 0;

    public void WriteDumpFields(Utf8JsonWriter writer)
    {
        if (gameCompletedController is not null) return;
        writer.WriteNumber("stars", Stars);
        writer.WriteNumber("best", Best);
    }

    public override void Start()
    {
        spriteRenderer ??= GetComponent<MeshRenderer>();
        if (spriteRenderer is not null) art = spriteRenderer.Material.Color;
        hitArea = GetComponent<BoxVolume>();
        gameManager = GameManager.Of(World);
        int levelComplete = gameManager?.levelComplete ?? 0;

        if (gameCompletedController is null)
        {
            text = sceneObject.GetComponentInChildren<Label>(includeInactive: true);
            if (text is not null) text.Text = levelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
            bool locked = levelComplete < levelNumber - 1;
            World.Log.Log($"Level number: {levelNumber} : {levelComplete} : {(locked ? "True" : "False")}");
            // A locked level keeps its hit area: a press shakes it and says which level opens it.
            color = locked ? LockedTint : OpenTint;
            bool finished = levelNumber <= levelComplete;
            doneMark?.SetActive(finished);
            nextMark?.SetActive(levelNumber - 1 == levelComplete);
            lockMark?.SetActive(locked);
            text?.sceneObject.SetActive(!locked);
            if (rim is not null && finished) rim.Material.Color = finishedRimColor;
            // Stars come from the side record: a level won before it was kept shows none, but still reads as finished.
            starsPlaque?.SetActive(finished);
            int stars = Stars;
            for (int i = 0; i < starMarks.Length; i++) starMarks[i].Color = i < stars ? starEarnedColor : starMissedColor;
        }

        if (gameCompletedController is not null && levelComplete >= numberOfLevels)
            scrollLevels?.SetScrollPos(new Vector3(0, gameCompletedImageScrollPosition, 0));
        else if (gameCompletedController is null && levelNumber - 1 == levelComplete)
            scrollLevels?.SetScrollPos(new Vector3(0, scrollPosition.Y - sceneObject.WorldPosition.Y, 0));
    }

    public override void Update()
    {
        if (spriteRenderer is not null) spriteRenderer.Material.Color = Paint(art, color);
        if (shakeLeft > 0)
        {
            shakeLeft = MathF.Max(0, shakeLeft - World.Time.DeltaTime);
            float swing = shakeLeft <= 0 ? 0 : 0.12f * MathF.Sin(shakeLeft * 50f) * shakeLeft / shakeSeconds;
            sceneObject.LocalPosition = restPosition + new Vector3(swing, 0, 0);
        }
        timeSinceMouseDown += World.Time.DeltaTime;
        if (timeSinceMouseDown > clickTimeLength && isMouseDown) isMouseDown = false;
    }

    public override void OnPointerDown()
    {
        if (!active) return;
        if (IsLocked)
        {
            Shake();
            return;
        }
        World.Log.Log(levelNumber + " Level");
        timeSinceMouseDown = 0;
        isMouseDown = true;
    }

    public override void OnPointerUp()
    {
        // The release does not look at active again: a press begun before a dialog opened still counts.
        // A release far from its press is the end of a flick of the map, not a click.
        if (isMouseDown && Vector2.Distance(World.Pointer.ReleasePosition, World.Pointer.PressPosition) > clickMoveLimit)
            World.Log.Log(levelNumber + " Level: moved too far to be a click");
        else if (isMouseDown)
        {
            if (gameCompletedController is not null) gameCompletedController.ClickedTrophy();
            else startLevel?.startLevel(levelNumber);
        }
        isMouseDown = false;
    }

    /// <summary>A locked level shakes and the map says which level opens it.</summary>
    public void Shake()
    {
        if (shakeLeft <= 0) restPosition = sceneObject.LocalPosition;
        shakeLeft = shakeSeconds;
        World.Log.Log($"Level {levelNumber} is locked");
        note?.Show($"Win level {levelNumber - 1} to open level {levelNumber}");
    }

    /// <summary>A picture under a tint: white leaves it as drawn; the grey tint of a locked level turns it grey.</summary>
    public static Rgba Paint(Rgba art, Vector4 tint)
    {
        float grey = 0.3f * art.R + 0.59f * art.G + 0.11f * art.B;
        float drain = Math.Clamp((1f - MathF.Min(tint.X, MathF.Min(tint.Y, tint.Z))) * 4f, 0f, 1f);
        // Greyed, then lifted towards white a little, so a locked button reads as pale grey rather than dark.
        float Channel(byte c, float t)
        {
            float v = (c + (grey - c) * drain) * t;
            return Math.Clamp(v + (255f - v) * 0.45f * drain, 0f, 255f);
        }
        return new Rgba((byte)Channel(art.R, tint.X), (byte)Channel(art.G, tint.Y), (byte)Channel(art.B, tint.Z), (byte)Math.Clamp(art.A * tint.W, 0, 255));
    }
}
