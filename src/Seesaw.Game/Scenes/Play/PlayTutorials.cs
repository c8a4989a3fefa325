using System.Numerics;
using Game;
using Seesaw.Engine.Animation;
using Seesaw.Engine.Core;
using Seesaw.Engine.Physics;
using Seesaw.Engine.Rendering;
using Seesaw.Engine.UI;

namespace Scenes;

/// <summary>The level's two tutorials: how to slide the see-saw, and what wins the level.</summary>
internal static class PlayTutorials
{
    // A dimmed screen with a hand that slides left and right; a click anywhere on it starts play.
    public static SceneObject Slider(World world, out HandTutorialClick click)
    {
        var tutorial = world.CreateObject("SliderTutorial");
        // The object stays at the origin so its widgets sit at their screen places; the click volume
        // stands in front of the whole scene.
        var volume = tutorial.AddComponent<BoxVolume>();
        volume.Center = new Vector3(0, 8, 6);
        volume.Size = new Vector3(60, 60, 0.1f);
        volume.IsTrigger = true;
        click = tutorial.AddComponent<HandTutorialClick>();

        UiKit.FullScreen(world, "SliderTutorialDim", UiKit.TutorialDim, tutorial);
        var card = UiKit.RoundedPanel(world, "SliderTutorialCard", new Vector2(Anchor.CentreX, 640), new Vector2(900, 260), UiKit.Panel);
        card.sceneObject.SetParent(tutorial, false);
        UiKit.Text(world, "SliderTutorialText", new Vector2(Anchor.CentreX, 600), "Hold the mouse button and slide", 50, UiKit.Ink, parent: tutorial);
        UiKit.Text(world, "SliderTutorialText2", new Vector2(Anchor.CentreX, 690), "to move the see-saw under the boxes", 46, UiKit.Ink, parent: tutorial);
        UiKit.Text(world, "SliderTutorialStart", new Vector2(Anchor.CentreX, 1780), "Click to start", 60, UiKit.Cream, outline: true, parent: tutorial);

        var hand = Hand(world, "SliderTutorialHand", tutorial);
        hand.LocalPosition = new Vector3(Anchor.CentreX, 1450, 0);
        var slide = hand.AddComponent<Animator>();
        slide.AddState("Slide", 2.4f).Looping()
            .Move(hand, Ease.InOutQuad, (0f, new Vector3(300, 1450, 0)), (1.2f, new Vector3(780, 1450, 0)), (2.4f, new Vector3(300, 1450, 0)));
        tutorial.SetActive(false);
        return tutorial;
    }

    // A short note with a hand pointing at the first milestone; it goes by itself.
    public static SceneObject Objective(World world, Camera camera, out HandTutorialPositioner positioner)
    {
        var tutorial = world.CreateObject("ObjectiveTutorial");
        var card = UiKit.RoundedPanel(world, "ObjectiveTutorialCard", new Vector2(Anchor.CentreX, 420), new Vector2(820, 130), UiKit.Panel);
        card.sceneObject.SetParent(tutorial, false);
        UiKit.Text(world, "ObjectiveTutorialText", new Vector2(Anchor.CentreX, 420), "Touch every star to win!", 58, UiKit.Ink, parent: tutorial);
        var hand = Hand(world, "TutorialHand", tutorial);
        positioner = hand.AddComponent<HandTutorialPositioner>();
        positioner.cam = camera;
        var fade = tutorial.AddComponent<Animator>();
        fade.AddState("Show", 4f).Visible(tutorial, (0f, true), (4f, false));
        tutorial.SetActive(false);
        return tutorial;
    }

    // A pointing hand drawn from rounded shapes, each edged in a darker skin tone: the index finger
    // up, three fingers curled on the palm, the thumb at its side and a cuff below. The fingertip is
    // the object's position.
    private static SceneObject Hand(World world, string name, SceneObject parent)
    {
        var hand = world.CreateObject(name, parent);
        // The drawing taps up and down under the fingertip's spot, so it reads as a pointer.
        var tap = world.CreateObject(name + "Tap", hand);
        var bob = tap.AddComponent<Animator>();
        bob.AddState("Tap", 0.9f).Looping()
            .Move(tap, Ease.InOutQuad, (0f, new Vector3(0, 26, 0)), (0.45f, Vector3.Zero), (0.9f, new Vector3(0, 26, 0)));

        void Part(string part, Vector2 centre, Vector2 size, Rgba colour, bool edged = true, bool shadow = false)
        {
            if (edged) UiKit.Shape(world, name + part + "Edge", centre, size + new Vector2(10), ImageShape.Rounded, UiKit.SkinEdge, tap, shadow);
            UiKit.Shape(world, name + part, centre, size, ImageShape.Rounded, colour, tap);
        }
        Part("Cuff", new Vector2(40, 238), new Vector2(124, 48), UiKit.Blue);
        Part("Palm", new Vector2(40, 162), new Vector2(116, 112), UiKit.Skin, shadow: true);
        Part("Thumb", new Vector2(-22, 158), new Vector2(42, 78), UiKit.Skin);
        Part("Palm2", new Vector2(40, 166), new Vector2(100, 96), UiKit.Skin, edged: false); // hides the thumb's edge inside the palm
        Part("Knuckle1", new Vector2(34, 114), new Vector2(36, 52), UiKit.Skin);
        Part("Knuckle2", new Vector2(66, 118), new Vector2(36, 52), UiKit.Skin);
        Part("Knuckle3", new Vector2(95, 126), new Vector2(34, 48), UiKit.Skin);
        Part("Finger", new Vector2(0, 60), new Vector2(42, 124), UiKit.Skin);
        Part("Nail", new Vector2(0, 20), new Vector2(24, 24), UiKit.Nail, edged: false);
        return hand;
    }
}
