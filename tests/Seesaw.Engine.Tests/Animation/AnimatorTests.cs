/*
 * Drives an animator inside a real world: a test declares states, transitions and property tracks
 * on the component, advances game time with Run, then checks the current state or the properties
 * that the tracks wrote. Triggers are set between runs, and the updates inside a run take them. No
 * state is shared between tests because each builds its own World.
 */
using System.Numerics;
using Seesaw.Engine.Animation;
using Seesaw.Engine.Core;
using Seesaw.Engine.Rendering;

namespace Seesaw.Engine.Tests.Animation;

public class AnimatorTests
{


    [Fact]
    public void A_trigger_moves_the_machine_and_its_timed_event_fires_once()
    {
        var world = new World();
        var animator = world.CreateObject("seesaw").AddComponent<Animator>();
        int shown = 0;
        var entered = new List<string>();
        animator.StateEntered = entered.Add;
        animator.AddState("Idle");
        animator.AddState("Fireworks", 1f).OnTime(0.5f, () => shown++).Then("Waiting");
        animator.AddState("Waiting");
        animator.AddTransition("Idle", "Fireworks", "Fireworks");

        // Nothing has been triggered yet, so the first state added is the one the machine starts
        // in, and having no length it stays there.
        world.Run(0.5f);
        Assert.Equal("Idle", animator.CurrentState);
        animator.SetTrigger("Fireworks");
        // 0.4 s stops short of the event at 0.5 s. The following 0.2 s brings the state to about
        // 0.6 s, past the event but before its 1 s length ends.
        world.Run(0.4f);
        Assert.Equal("Fireworks", animator.CurrentState);
        Assert.Equal(0, shown);
        world.Run(0.2f);
        Assert.Equal(1, shown);
        world.Run(2f); // plays out into its next state; the event does not fire again
        Assert.Equal(1, shown);
        Assert.Equal("Waiting", animator.CurrentState);
        // The starting state is reported too, which works because the callback was attached before
        // the first run.
        Assert.Equal(new[] { "Idle", "Fireworks", "Waiting" }, entered);
        Assert.False(animator.IsTriggerSet("Fireworks"));
    }

    [Fact]
    public void A_trigger_no_transition_takes_waits_until_one_does_or_is_reset()
    {
        var world = new World();
        var animator = world.CreateObject("seesaw").AddComponent<Animator>();
        animator.AddState("Play");
        animator.AddState("LandAfterFinish", 0.5f);
        animator.AddState("Fireworks");
        animator.AddState("LostGame");
        animator.AddTransition("LandAfterFinish", "Fireworks", "Fireworks");
        animator.AddTransition("Play", "LandAfterFinish", "LandAfterFinish");
        animator.AddAnyStateTransition("LostGame", "LostGame");

        animator.SetTrigger("Fireworks"); // nothing takes it from Play
        world.Run(0.2f);
        Assert.Equal("Play", animator.CurrentState);
        Assert.True(animator.IsTriggerSet("Fireworks"));
        animator.SetTrigger("LandAfterFinish");
        world.Run(0.1f); // one transition per update: first LandAfterFinish, then the waiting Fireworks
        Assert.Equal("Fireworks", animator.CurrentState);

        // The machine already sits in Fireworks and has no transition out on this trigger, so
        // without the reset it would still be set at the end.
        animator.SetTrigger("Fireworks");
        animator.ResetTrigger("Fireworks");
        animator.SetTrigger("LostGame"); // from any state
        world.Run(0.1f);
        Assert.Equal("LostGame", animator.CurrentState);
        Assert.False(animator.IsTriggerSet("Fireworks"));
    }

    [Fact]
    public void Property_tracks_blend_keyframes_and_hold_the_last_one()
    {
        var world = new World();
        var seesaw = world.CreateObject("seesaw");
        var panel = world.CreateObject("panel", seesaw);
        var sign = world.CreateObject("sign", seesaw);
        var material = new Material(Rgba.Black);
        // The test keeps this instance so that it can read the colour the Tint track writes
        // through the sign's renderer.
        sign.AddComponent<MeshRenderer>().Material = material;
        var animator = seesaw.AddComponent<Animator>();
        animator.AddState("Show", 1f)
            .Move(panel, Ease.Linear, (0f, Vector3.Zero), (1f, new Vector3(10, 0, 0)))
            .Scale(panel, Ease.OutQuad, (0f, Vector3.Zero), (1f, Vector3.One))
            .Visible(sign, (0f, false), (0.5f, true))
            .Tint(sign, Ease.Linear, (0f, Rgba.Black), (1f, Rgba.White));

        world.Run(0.25f);
        Assert.False(sign.ActiveSelf);
        world.Run(0.25f);
        Assert.Equal(5f, panel.LocalPosition.X, 3);
        Assert.Equal(0.75f, panel.LocalScale.X, 3); // eased: 1 − (1 − 0.5)²
        Assert.True(sign.ActiveSelf);
        // Halfway between 0 and 255 is 127.5, which is expected to round up to 128.
        Assert.Equal(128, material.Color.R);
        // This takes the state to 1.5 s, beyond the last keyframes at 1 s, so the values must
        // neither overshoot nor snap back.
        world.Run(1f);
        Assert.Equal(10f, panel.LocalPosition.X, 3);
        Assert.Equal(Rgba.White, material.Color);
    }

    [Fact]
    public void A_copy_of_a_template_animates_its_own_children()
    {
        var world = new World();
        var template = world.CreateObject("scoreSign");
        template.SetActive(false);
        var text = world.CreateObject("text", template);
        var animator = template.AddComponent<Animator>();
        animator.AddState("Hidden");
        animator.AddState("Pop", 0.5f).Move(text, Ease.Linear, (0f, Vector3.Zero), (0.5f, new Vector3(0, 100, 0)));
        animator.AddTransition("Hidden", "showscore", "Pop");

        // The Move track was declared against the template's own text object, so copying has to
        // point it at the matching child of the copy.
        var copy = world.Instantiate(template);
        copy.SetActive(true);
        copy.GetComponent<Animator>()!.SetTrigger("showscore");
        world.Run(1f);
        Assert.Equal(100f, copy.Children[0].LocalPosition.Y, 3);
        Assert.Equal(Vector3.Zero, text.LocalPosition);
        // The template stayed inactive and may never have entered a state, so null is accepted as
        // well as Hidden; Pop would fail.
        Assert.Equal("Hidden", animator.CurrentState ?? "Hidden");
    }
}
