/*
 * Checks that a label's text is the same whether set as a string or written in place with SetText,
 * and whether read through Text or TextSpan.
 */
using Seesaw.Engine.Core;
using Seesaw.Engine.UI;

namespace Seesaw.Engine.Tests.UI;

public class LabelTests
{
    [Fact]
    public void A_label_written_in_place_reads_back_as_its_text_and_keeps_the_string_when_nothing_changed()
    {
        var label = new World().CreateObject("Score").AddComponent<Label>();
        int milestones = 2, all = 5;
        label.SetText($"{milestones}/{all}");
        Assert.Equal("2/5", label.Text);
        Assert.Equal("2/5", label.TextSpan.ToString());

        var shown = label.Text;
        label.SetText($"{milestones}/{all}");
        // An equal rewrite must return the same string instance, not merely an equal one.
        Assert.Same(shown, label.Text);

        label.SetText($"{123456789}{-123456789} points, {"well done"}!"); // longer than the first buffer
        Assert.Equal("123456789-123456789 points, well done!", label.Text);
        label.Text = "Level";
        Assert.Equal("Level", label.TextSpan.ToString());
        // Much shorter than the earlier texts, so leftover characters would show.
        label.SetText($"{7}");
        Assert.Equal("7", label.Text);
    }
}
