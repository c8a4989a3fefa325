using System.Numerics;
using Seesaw.Engine.Animation;
using Seesaw.Engine.Core;
using Seesaw.Engine.UI;
using Seesaw.Platform.UI;
using static Seesaw.Platform.UI.CardWidgets;

namespace Seesaw.Platform.Cloud;

/// <summary>
/// The game-services sign-in's question to the player, over the game: "SignInDialog" with
/// "SignInButton" and "SignInCancelButton". Either button closes it and reports once.
/// </summary>
public sealed class SignInDialog : Component
{
    private Action<bool>? _answered;

    /// <summary>Tells the player who will keep their progress and asks them to agree.</summary>
    internal static SignInDialog Show(World world, string serviceName, Action<bool> answered)
    {
        var look = world.RequireService<SignInLook>();
        var root = world.CreateObject("SignInDialog");
        world.DontDestroyOnLoad(root);
        var backdrop = root.AddComponent<Image>();
        backdrop.Pivot = Vector2.Zero;
        backdrop.Size = world.Screen.Size;
        backdrop.Color = look.Backdrop;
        backdrop.BlocksPointer = true;

        var content = world.CreateObject("SignInContent", root);
        content.LocalPosition = new Vector3(world.Screen.Centre, 0);

        var panel = Widget<Image>(world, "SignInPanel", content, 0, 0);
        panel.Size = new Vector2(880, 820);
        panel.Shape = ImageShape.Rounded;
        panel.Color = look.Panel;
        panel.GradientBottom = look.PanelBottom;
        panel.Shadow = true;

        var heading = Widget<Label>(world, "SignInHeading", content, 0, -300);
        heading.Text = "Sign in for cloud save";
        heading.FontSize = 64;
        heading.Outline = false;
        heading.Color = look.Ink;

        // Four lines, kept on the panel's light upper half, clear of the band behind the buttons.
        var message = Widget<Label>(world, "SignInMessage", content, 0, -125);
        message.Text = "Your progress will be kept on\nSeesaw's cloud save service\nand come back on any machine\nyou sign in on.";
        message.FontSize = 40;
        message.Size = new Vector2(800, 260);
        message.Outline = false;
        message.Color = look.Ink;

        // Where the service is, for a player who runs their own: small, on a line of its own.
        var details = Widget<Label>(world, "SignInDetails", content, 0, 40);
        details.Text = "Service: " + serviceName;
        details.FontSize = 30;
        details.Size = new Vector2(800, 44);
        details.Outline = false;
        details.Color = look.Ink;

        var dialog = root.AddComponent<SignInDialog>();
        dialog._answered = answered;

        var signIn = Widget<Button>(world, "SignInButton", content, 0, 160);
        signIn.Text = "Sign in";
        signIn.Size = new Vector2(560, 140);
        signIn.Color = look.Agree;
        signIn.FontSize = 60;
        signIn.Role = ButtonRole.Main;   // Space and Enter sign in, Escape declines
        signIn.OnClick.AddListener(dialog.Confirm, dialog);

        var cancel = Widget<Button>(world, "SignInCancelButton", content, 0, 315);
        cancel.Text = "Not now";
        cancel.Size = new Vector2(420, 100);
        cancel.Color = look.Decline;
        cancel.FontSize = 44;
        cancel.Role = ButtonRole.Back;
        cancel.OnClick.AddListener(dialog.Cancel, dialog);

        var pop = root.AddComponent<Animator>();
        pop.AddState("PopIn", 0.25f)
            .Scale(content, Ease.OutBack, (0f, new Vector3(0.9f)), (0.25f, Vector3.One))
            .Fade(root, Ease.OutQuad, (0f, 0f), (0.2f, 1f));
        return dialog;
    }

    /// <summary>"SignInButton".</summary>
    public void Confirm() => Answer(true);

    /// <summary>"SignInCancelButton".</summary>
    public void Cancel() => Answer(false);

    private void Answer(bool agreed)
    {
        var answered = _answered;
        if (answered is null) return;
        _answered = null;
        World.Destroy(sceneObject);
        answered(agreed);
    }

    public override void OnDestroy()
    {
        // Closed some other way (the title torn down): that is a no, never a sign-in left hanging.
        var answered = _answered;
        _answered = null;
        answered?.Invoke(false);
    }
}
