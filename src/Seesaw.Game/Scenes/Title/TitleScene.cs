/*
 * Assembles the title scene in code: the 3D see-saw picture with its camera, then the screen
 * widgets, then the controller and the wiring between them. The widgets the controller shows, such
 * as the loading bar and the status line, are made first and handed to its fields; the Start,
 * Retry and Play offline listeners are bound after it exists, because they call its methods. The
 * two-saves dialog is built by a helper and handed over the same way. No reference to the built
 * objects is kept here, so later changes go through the attached components.
 */
using System.Numerics;
using Coordination;
using Seesaw.Engine.Core;
using Seesaw.Engine.Rendering;
using Seesaw.Engine.UI;
using Seesaw.Platform.Cloud;

namespace Scenes;

/// <summary>
/// The title: the game's name, the see-saw and its two boxes, the Start and Quit buttons, the
/// cloud-save switch, the loading bar and the controls. Its "GameController" object (see
/// <see cref="GameController"/>) carries the game manager, the data manager and the ad settings.
/// </summary>
public static class TitleScene
{
    public const string Name = SceneNames.Title;

    // The Start button's row, which Retry and Play offline take over; the loading bar's place and size.
    private const float StartRowY = 1230, StartRowSpacing = 240;
    /// <summary>
    /// The place is the middle of the bar's left edge, as both images below use a left pivot: 600
    /// wide from x 240 reaches x 840. Track and fill share both values, so they stay aligned.
    /// </summary>
    private static readonly Vector2 LoadingBarPlace = new(240, 1790), LoadingBarSize = new(600, 40);

    public static void Build(World world)
    {
        BuildDecoration(world);

        var title = UiKit.Text(world, "TitleText", new Vector2(Anchor.CentreX, 250), "Seesaw", 180, UiKit.Cream, outline: true);
        // Replaces the size UiKit.Text sets, 1000 by 1.4 times the font size (252 here).
        title.Size = new Vector2(Anchor.PanelWidth, 240);
        UiKit.Text(world, "TaglineText", new Vector2(Anchor.CentreX, 410), "Bounce the boxes, catch the candies!", 50, UiKit.Ink);

        var start = UiKit.PushButton(world, "StartButton", new Vector2(Anchor.CentreX, StartRowY), new Vector2(620, 170), "Start", UiKit.Accent, 80);

        // The cloud-save switch: the picture is the rounded image, the caption a label on it.
        var toggleObject = UiKit.Place(world, "CloudSaveToggle", new Vector2(Anchor.CentreX, 1430));
        // The image must sit on the same object as the ToggleButton, whose Start looks it up there
        // to recolour it. The hit area is a separate, transparent button of the same size, so the
        // image's colour shows through.
        var toggleImage = toggleObject.AddComponent<Image>();
        toggleImage.Size = new Vector2(620, 120);
        toggleImage.Shape = ImageShape.Rounded;
        toggleImage.Shadow = true;
        var toggleHit = toggleObject.AddComponent<Button>();
        toggleHit.Size = toggleImage.Size;
        toggleHit.Color = Rgba.Transparent;
        // Left empty because ToggleButton.OnGui writes the caption on each drawing pass; text set
        // here would be overwritten. Being a child of the switch, it is centred on it by a zero
        // position.
        var toggleCaption = UiKit.Text(world, "CloudSaveToggleText", Vector2.Zero, "", 52, Rgba.White, outline: true, parent: toggleObject);
        toggleCaption.Size = new Vector2(600, 80);
        var toggle = toggleObject.AddComponent<ToggleButton>();
        toggle.buttonOn = new ToggleButton.Picture(UiKit.AccentGreen, "Cloud save: On");
        toggle.buttonOff = new ToggleButton.Picture(UiKit.Slate, "Cloud save: Off");
        toggle.caption = toggleCaption;
        // A click just flips currentSetting; colour and caption follow on the next drawing pass.
        toggleHit.OnClick.AddListener(toggle.Toggle, toggle);

        var quit = UiKit.PushButton(world, "QuitButton", new Vector2(Anchor.CentreX, 1600), new Vector2(420, 130), "Quit", UiKit.Berry, 60);

        var status = UiKit.Text(world, "TitleStatus", new Vector2(Anchor.CentreX, 1715), "", 36, UiKit.BerryText);

        var track = UiKit.Place(world, "LoadingTrack", LoadingBarPlace).AddComponent<Image>();
        track.Pivot = new Vector2(0, 0.5f);
        track.Size = LoadingBarSize;
        track.Color = UiKit.Track;
        track.Shape = ImageShape.Rounded;
        var bar = UiKit.Place(world, "LoadingBar", LoadingBarPlace).AddComponent<Image>();
        bar.Pivot = new Vector2(0, 0.5f);
        bar.Size = LoadingBarSize;
        bar.Color = UiKit.AccentGreen;
        bar.Shape = ImageShape.Rounded;
        // The X scale is the filled share, growing rightwards from the left pivot: 0 shows
        // nothing, 0.5 would cover 300 units, from x 240 to 540.
        bar.sceneObject.LocalScale = new Vector3(0, 1, 0);

        UiKit.Text(world, "ControlsText", new Vector2(Anchor.CentreX, 1870),
            "Hold the mouse button and move, or ← →: the see-saw follows\nSpace: the ringed button · P: pause · Esc: back · F11: full screen", 29, UiKit.Ink);

        var gm = GameController.Create(world);
        gm.slider = bar;
        gm.sliderTrack = track;
        gm.toggleButton = toggle;
        gm.statusText = status;
        // Kept with the controller, so it can show over every scene.
        var noticeObject = UiKit.Place(world, "SaveProblemNotice", new Vector2(Anchor.CentreX, 110), gm.sceneObject);
        var noticePanel = noticeObject.AddComponent<Image>();
        // Panel and label share one object, so hiding it hides both. The label is 40 narrower and
        // 20 lower than the panel, which leaves a margin round the text.
        noticePanel.Size = new Vector2(1020, 150);
        noticePanel.Shape = ImageShape.Rounded;
        noticePanel.Color = UiKit.Ink with { A = 230 };
        noticePanel.Shadow = true;
        var notice = noticeObject.AddComponent<Label>();
        notice.FontSize = 36;
        notice.Color = Rgba.White;
        notice.Size = new Vector2(980, 130);
        noticeObject.SetActive(false);
        gm.saveNotice = notice;
        world.CreateObject("AdsStartUp").AddComponent<Ads.InitializeAdsScript>();

        // Cloud save: the sign-in component, the service's address, and the way out of a cloud problem.
        var signIn = world.CreateObject("UserManager").AddComponent<UserManager>();
        // The controller's data manager must already exist here: Create has to supply it before
        // these two assignments.
        gm.dm.userManager = signIn;
        gm.dm.databaseUrl = CloudPlatform.Of(world).ServiceUrl.AbsoluteUri;
        // They take the Start button's place while they show.
        var retry = UiKit.PushButton(world, "RetryButton", new Vector2(Anchor.CentreX - StartRowSpacing, StartRowY), new Vector2(440, 150), "Retry", UiKit.Accent, 60);
        // The pair sits 240 either side of the centre, each 440 wide, so they span 20 to 460 units
        // from it and leave a gap of 40 between them.
        var offline = UiKit.PushButton(world, "PlayOfflineButton", new Vector2(Anchor.CentreX + StartRowSpacing, StartRowY), new Vector2(440, 150), "Play offline", UiKit.Berry, 54);
        // Start is 620 wide, reaching 310 to each side, so it would overlap both buttons if they
        // began visible.
        retry.sceneObject.SetActive(false);
        offline.sceneObject.SetActive(false);
        retry.Role = ButtonRole.Main;   // Space and Enter retry, as they start the game when Start shows
        retry.OnClick.AddListener(gm.Retry, gm);
        offline.OnClick.AddListener(gm.PlayOffline, gm);
        gm.retryButton = retry;
        gm.playOfflineButton = offline;
        gm.startButton = start;
        gm.conflictDialog = BuildConflictDialog(world);

        start.OnClick.AddListener(gm.StartApp, gm);
        // Retry holds the same role but is inactive at this point, which leaves Start as the
        // active main button of the two.
        start.Role = ButtonRole.Main;
        // One Exit component serves both the Quit button and the quit dialog, so it is made before
        // the dialog is built.
        var exit = quit.sceneObject.AddComponent<Exit>();
        quit.OnClick.AddListener(exit.Leave, exit);
        QuitDialog.Build(world, exit);
    }

    // Asked at start-up when the cloud's record and this computer's differ in progress.
    private static CloudConflictDialog BuildConflictDialog(World world)
    {
        // Positions below are relative to the card's centre, with negative y towards the top.
        var frame = DialogFrame.Build(world, "CloudConflictDialog", Anchor.Centre, new Vector2(1000, 1040), "Two saves", UiKit.DialogCard, UiKit.DialogCard);
        UiKit.Text(world, "CloudConflictText", new Vector2(0, -300),
            "The cloud and this computer hold different progress.\nWhich one do you play on? The other is kept aside.", 34, UiKit.Ink, parent: frame.Card);
        // Builds one column and returns just its body label, the part the dialog needs to fill in;
        // panel and heading stay fixed. Columns at x -240 and 240, each 450 wide, leave 30 between
        // them.
        Label Side(string name, float x, string heading, Rgba colour)
        {
            UiKit.Shape(world, name + "Panel", new Vector2(x, 20), new Vector2(450, 440), ImageShape.Rounded, UiKit.Panel, frame.Card);
            UiKit.Text(world, name + "Heading", new Vector2(x, -145), heading, 48, colour, parent: frame.Card);
            var text = UiKit.Text(world, name + "Text", new Vector2(x, 60), "", 38, UiKit.Ink, parent: frame.Card);
            text.Size = new Vector2(430, 300);
            return text;
        }
        var local = Side("LocalRecord", -240, "This computer", UiKit.AccentText);
        var cloud = Side("CloudRecord", 240, "Cloud", UiKit.Blue);
        // Centred at y 355 and 150 high, the buttons start at y 280, below the panels' lower edge
        // at 240.
        var keepLocal = frame.AddButton(world, "KeepLocalButton", new Vector2(-240, 355), new Vector2(440, 150), "Keep this one", UiKit.Accent, 50);
        var keepCloud = frame.AddButton(world, "KeepCloudButton", new Vector2(240, 355), new Vector2(440, 150), "Keep the cloud's", UiKit.Blue, 50);
        // The dialog component sits on the frame's root and gets that root, its animator and the
        // pop-in state's name, along with the two labels it writes to.
        var dialog = frame.Root.AddComponent<CloudConflictDialog>();
        dialog.root = frame.Root;
        dialog.pop = frame.Pop;
        dialog.popState = LevelMap.Dialogs.PopInState;
        dialog.localText = local;
        dialog.cloudText = cloud;
        keepLocal.OnClick.AddListener(dialog.KeepLocal, dialog);
        keepCloud.OnClick.AddListener(dialog.KeepCloud, dialog);
        return dialog;
    }

    /// <summary>Escape asks before the game quits; the dialog's name is what scripts wait for.</summary>
    public const string QuitDialogName = QuitDialog.Name;

    // The see-saw and its two boxes, drawn through the camera between the name and the buttons.
    private static void BuildDecoration(World world)
    {
        // These are camera-space scenery units, where y grows upwards, unlike the screen widgets,
        // whose y grows downwards.
        UiKit.SkyCamera(world, new Vector3(0, -0.9f, 13));

        var ground = world.CreateObject("Ground");
        // The ground's top lies at -2.2 + 0.3 = -1.9, and the pivot's foot at -1.45 - 0.5 = -1.95,
        // so the pivot sinks slightly into the grass and shows no gap.
        ground.LocalPosition = new Vector3(0, -2.2f, -2);
        UiKit.Mesh(ground, MeshShape.Box, new Vector3(30, 0.6f, 8), UiKit.Grass);

        var pivot = world.CreateObject("SeesawPivot");
        pivot.LocalPosition = new Vector3(0, -1.45f, 0);
        UiKit.Mesh(pivot, MeshShape.Box, new Vector3(0.8f, 1.0f, 0.8f), UiKit.Wood);

        var board = world.CreateObject("SeesawBoard");
        board.LocalPosition = new Vector3(0, -0.85f, 0);
        // The left box repeats this angle to lie parallel to the board; change the two together.
        board.LocalEulerAngles = new Vector3(0, 0, -12);
        UiKit.Mesh(board, MeshShape.Box, new Vector3(6.5f, 0.25f, 1.2f), UiKit.Plank);

        var resting = world.CreateObject("DecorBoxLeft");
        resting.LocalPosition = new Vector3(-2.4f, 0.05f, 0);
        resting.LocalEulerAngles = new Vector3(0, 0, -12);
        UiKit.Mesh(resting, MeshShape.Box, new Vector3(0.9f, 0.9f, 0.9f), UiKit.Blue);

        // This box hangs in mid-air by position alone: the scenery gets mesh renderers and no
        // physics here, so nothing makes it fall.
        var flying = world.CreateObject("DecorBoxRight");
        flying.LocalPosition = new Vector3(2.6f, 2.4f, 0);
        flying.LocalEulerAngles = new Vector3(0, 0, 20);
        UiKit.Mesh(flying, MeshShape.Box, new Vector3(0.9f, 0.9f, 0.9f), UiKit.Berry);

        var candy = world.CreateObject("DecorCandy");
        candy.LocalPosition = new Vector3(0.4f, 1.9f, 0);
        UiKit.Mesh(candy, MeshShape.Sphere, new Vector3(0.5f, 0.5f, 0.5f), UiKit.Sun);
    }
}
