using System.Globalization;
using System.Numerics;
using Seesaw.Engine.Animation;
using Seesaw.Engine.Core;
using Seesaw.Engine.Rendering;
using Seesaw.Engine.UI;
using Seesaw.Platform.UI;
using static Seesaw.Platform.UI.CardWidgets;

namespace Seesaw.Platform.Ads;

/// <summary>What kind of ad a card plays: a rewarded one pays only when watched to the end.</summary>
public enum AdCardKind { Interstitial, Rewarded, Placement }

/// <summary>
/// Shows one ad at a time as a full-screen card ("AdCard") over the game, kept across scene
/// loads while it shows, with a countdown and a close button ("AdCloseButton") that appears once
/// closing is allowed. The outcome (watched to the end or not) reaches the caller on the main loop.
/// A card asked for while its service is still getting the ad ready goes up at once and says
/// "Loading…" until the service starts it or withdraws it, so an early press is neither lost
/// nor able to press what lies behind the card.
/// </summary>
internal sealed class AdCardPresenter
{
    private readonly World _world;
    private readonly AdStandInSettings _settings;
    private AdCardView? _showing;

    public AdCardPresenter(World world, AdStandInSettings settings)
    {
        _world = world;
        _settings = settings;
    }

    public bool IsShowing => _showing is { IsDestroyed: false };

    /// <summary>Shows a card; null when one already shows. <paramref name="closed"/> gets true when it was watched to the end.
    /// A card that is not <paramref name="ready"/> waits for <see cref="AdCardView.Begin"/> or <see cref="AdCardView.Withdraw"/>.</summary>
    public AdCardView? TryShow(AdCardKind kind, string caption, Action<bool> closed, Action? watchedToEnd = null, bool ready = true)
    {
        if (IsShowing) return null;
        var root = AdCardBuilder.Build(_world, kind, caption, _settings, out var view);
        _world.DontDestroyOnLoad(root);
        view.Closed = watched => _world.MainLoop.Enqueue(() => closed(watched));
        view.WatchedToEnd = watchedToEnd is null ? null : () => _world.MainLoop.Enqueue(watchedToEnd);
        if (!ready) view.Hold();
        _showing = view;
        return view;
    }
}

/// <summary>Runs a shown card: counts down on game time, opens the close button, plays the watcher's part.</summary>
internal sealed class AdCardView : Component
{
    public float Length = 5f;
    public float CloseAllowedAfter = 2f;
    public bool WatcherSkips;
    public bool WatcherClosesAtEnd = true;
    public AdCardKind Kind;
    public Label? Countdown;
    public SceneObject? CloseButton;
    public Image? ProgressBar;
    public Action<bool>? Closed;
    public Action? WatchedToEnd;

    public float Elapsed { get; private set; }
    public bool Watched { get; private set; }
    /// <summary>Up before its ad is ready: no countdown, no close button.</summary>
    public bool Loading { get; private set; }
    private bool _done;
    private (int Left, bool Watched) _shownCountdown = (-1, false);

    public override void Start() => Refresh();

    /// <summary>The ad is not ready yet: the card says so and waits for <see cref="Begin"/> or <see cref="Withdraw"/>.</summary>
    public void Hold()
    {
        Loading = true;
        Refresh();
    }

    /// <summary>The ad is ready: the card starts playing it.</summary>
    public void Begin()
    {
        Loading = false;
        Refresh();
    }

    /// <summary>The ad could not be had after all: the card goes without reporting a close (the service reports the failure).</summary>
    public void Withdraw()
    {
        if (_done) return;
        _done = true;
        World.Destroy(sceneObject);
    }

    public override void Update()
    {
        if (_done || Loading) return;
        Elapsed += World.Time.DeltaTime;
        if (!Watched && Elapsed + 1e-4f >= Length)
        {
            Watched = true;
            WatchedToEnd?.Invoke();
        }
        Refresh();
        if (Watched && WatcherClosesAtEnd) Close();
        else if (Closable && WatcherSkips) Close();
    }

    private bool Closable => Watched || Elapsed + 1e-4f >= CloseAllowedAfter;

    /// <summary>The close button's action.</summary>
    public void Close()
    {
        if (_done) return;
        _done = true;
        World.Destroy(sceneObject);
        Closed?.Invoke(Watched);
    }

    private void Refresh()
    {
        if (Loading)
        {
            CloseButton?.SetActive(false);
            if (Countdown is not null) Countdown.Text = "Loading…";
            if (ProgressBar is not null) ProgressBar.sceneObject.LocalScale = new Vector3(0.001f, 1, 1);
            return;
        }
        CloseButton?.SetActive(Closable);
        int left = (int)MathF.Ceiling(Math.Max(0f, Length - Elapsed) - 1e-4f);
        // The caption changes once a second at most; building it every frame would only make garbage.
        if (Countdown is not null && (left, Watched) != _shownCountdown)
        {
            _shownCountdown = (left, Watched);
            Countdown.Text = Watched
                ? (Kind == AdCardKind.Rewarded ? "Reward earned!" : "Thanks for watching")
                : (Kind == AdCardKind.Rewarded ? "Reward in " : "Ad ends in ") + left.ToString(CultureInfo.InvariantCulture);
        }
        if (ProgressBar is not null)
        {
            float t = Length <= 0 ? 1f : Math.Clamp(Elapsed / Length, 0f, 1f);
            ProgressBar.sceneObject.LocalScale = new Vector3(Math.Max(0.001f, t), 1, 1);
        }
    }
}

/// <summary>Builds the card's widgets: a dimmed backdrop, a bright panel with a made-up product, a countdown and a close button.</summary>
internal static class AdCardBuilder
{
    private static readonly string[] Products =
    [
        "Bubble Farm\nPop, plant, harvest!",
        "Rocket Chef\nCook in orbit!",
        "Puzzle Pets\nMatch three kittens!",
    ];

    public static SceneObject Build(World world, AdCardKind kind, string caption, AdStandInSettings settings, out AdCardView view)
    {
        var look = world.RequireService<AdCardLook>();
        var root = world.CreateObject("AdCard");
        var backdrop = root.AddComponent<Image>();
        backdrop.Pivot = Vector2.Zero;
        backdrop.Size = world.Screen.Size;
        backdrop.Color = look.Backdrop;
        backdrop.GradientBottom = look.BackdropBottom;
        backdrop.BlocksPointer = true;

        // Everything on the card sits around its centre, so that it can pop in as one.
        var content = world.CreateObject("AdContent", root);
        content.LocalPosition = new Vector3(world.Screen.Centre, 0);

        var panel = Widget<Image>(world, "AdPanel", content, 0, 0);
        panel.Size = new Vector2(900, 1300);
        panel.Shape = ImageShape.Rounded;
        panel.Color = look.Panel;
        panel.GradientBottom = look.PanelBottom;
        panel.Shadow = true;

        // The badge and the heading say plainly that this is an ad, not part of the game.
        var badge = Widget<Image>(world, "AdBadge", content, -350, -575);
        badge.Size = new Vector2(130, 70);
        badge.Shape = ImageShape.Rounded;
        badge.Color = look.Badge;
        var badgeText = Widget<Label>(world, "AdBadgeText", content, -350, -575);
        badgeText.Text = "AD";
        badgeText.FontSize = 44;
        badgeText.Outline = false;
        badgeText.Color = look.BadgeText;

        var tag = Widget<Label>(world, "AdTag", content, 0, -575);
        tag.Text = kind == AdCardKind.Rewarded ? "Rewarded ad" : "Advertisement";
        tag.FontSize = 48;
        tag.Outline = false;
        tag.Color = look.Heading;

        var sun = Widget<Image>(world, "AdSun", content, 0, -240);
        sun.Size = new Vector2(340, 340);
        sun.Shape = ImageShape.Circle;
        sun.Color = look.Sun;
        sun.Shadow = true;
        var dot = Widget<Image>(world, "AdDot", content, 100, -320);
        dot.Size = new Vector2(120, 120);
        dot.Shape = ImageShape.Circle;
        dot.Color = look.Accent;

        var headline = Widget<Label>(world, "AdHeadline", content, 0, 100);
        headline.Text = Products[(int)(world.Time.FrameCount % Products.Length)];
        headline.FontSize = 72;
        headline.Size = new Vector2(820, 220);

        var captionLabel = Widget<Label>(world, "AdCaption", content, 0, 270);
        captionLabel.Text = caption;
        captionLabel.FontSize = 36;
        captionLabel.Color = look.Caption;

        var track = Widget<Image>(world, "AdProgressTrack", content, -400, 460);
        track.Pivot = new Vector2(0, 0.5f);
        track.Size = new Vector2(800, 28);
        track.Shape = ImageShape.Rounded;
        track.Color = look.Track;
        var bar = Widget<Image>(world, "AdProgress", content, -400, 460);
        bar.Pivot = new Vector2(0, 0.5f);
        bar.Size = new Vector2(800, 28);
        bar.Shape = ImageShape.Rounded;
        bar.Color = look.Bar;

        var countdown = Widget<Label>(world, "AdCountdown", content, 0, 550);
        countdown.FontSize = 56;

        var closeObj = world.CreateObject("AdCloseButton", content);
        closeObj.LocalPosition = new Vector3(330, -575, 0);
        var close = closeObj.AddComponent<Button>();
        close.Text = "Close";
        close.FontSize = 44;
        close.Size = new Vector2(200, 100);
        close.Color = look.Close;
        closeObj.SetActive(false);

        var pop = root.AddComponent<Animator>();
        pop.AddState("PopIn", 0.3f)
            .Scale(content, Ease.OutBack, (0f, new Vector3(0.88f)), (0.3f, Vector3.One))
            .Fade(root, Ease.OutQuad, (0f, 0f), (0.2f, 1f));

        view = root.AddComponent<AdCardView>();
        view.Kind = kind;
        view.Length = settings.AdLength;
        view.CloseAllowedAfter = kind == AdCardKind.Rewarded ? Math.Min(settings.CloseAllowedAfter, settings.AdLength) : settings.CloseAllowedAfter;
        view.WatcherSkips = settings.Skip;
        view.WatcherClosesAtEnd = settings.CloseAtEnd;
        view.Countdown = countdown;
        view.CloseButton = closeObj;
        view.ProgressBar = bar;
        var v = view;
        close.OnClick.AddListener(v.Close, v);
        return root;
    }
}
