/*
 * Checks that a ToggleButton passes its setting on to the caption and the image only when the
 * world steps, whether the setting came through SetState or currentSetting.
 */
using Seesaw.Engine.Core;
using Seesaw.Engine.Rendering;
using Seesaw.Engine.UI;

public class ToggleButtonTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_picture_follows_the_setting_on_the_next_drawing_pass(bool throughSetState)
    {
        var world = new World();
        var obj = world.CreateObject("Toggle");
        var image = obj.AddComponent<Image>();
        var caption = world.CreateObject("Caption", obj).AddComponent<Label>();
        var toggle = obj.AddComponent<ToggleButton>();
        toggle.buttonOn = new ToggleButton.Picture(Rgba.Hex(0x00FF00), "on");
        toggle.buttonOff = new ToggleButton.Picture(Rgba.Hex(0xFF0000), "off");
        toggle.caption = caption;
        // No setting has been given yet, so this step must draw the off picture; the later change
        // to on then starts from a known state.
        world.Step();
        Assert.Equal(("off", Rgba.Hex(0xFF0000)), (caption.Text, image.Color));

        if (throughSetState) toggle.SetState = true; else toggle.currentSetting = true;
        Assert.Equal("off", caption.Text); // nothing is drawn at once
        world.Step();
        Assert.Equal(("on", Rgba.Hex(0x00FF00)), (caption.Text, image.Color));
        Assert.True(toggle.SetState);
    }
}
