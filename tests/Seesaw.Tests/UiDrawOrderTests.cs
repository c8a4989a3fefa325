using Seesaw.Engine.Raylib;
using Seesaw.Engine.UI;
using Kind = Seesaw.Engine.Raylib.UiDrawOrder.Kind;

namespace Seesaw.Tests;

/// <summary>The interface drawn in passes of one kind keeps the order of everything that overlaps.</summary>
public class UiDrawOrderTests
{
    // The parts in the order they are drawn: pass by pass, in the order added within a pass.
    private static List<int> DrawnOrder(UiDrawOrder order)
    {
        var drawn = new List<int>();
        for (int pass = 0; pass < order.PassCount; pass++)
            for (int k = 0; k < order.Count; k++)
                if (order[k].Pass == pass) drawn.Add(k);
        return drawn;
    }

    [Fact]
    public void A_dialog_over_the_map_draws_its_opaque_card_after_all_beneath_and_its_texts_over_its_shapes()
    {
        var order = new UiDrawOrder();
        order.Add(0, Kind.Shapes, new ScreenRect(0, 0, 1080, 200));     // the map's header, translucent
        order.Add(1, Kind.Text, new ScreenRect(20, 20, 300, 80));        // its coin count
        order.Add(2, Kind.Opaque, new ScreenRect(800, 20, 200, 80));     // a header button on it
        order.Add(3, Kind.Text, new ScreenRect(820, 30, 160, 60));       // and its caption
        order.Add(4, Kind.Opaque, new ScreenRect(80, 50, 920, 1400));    // the dialog's card, over the header
        order.Add(5, Kind.Text, new ScreenRect(120, 100, 800, 100));     // its title
        order.Add(6, Kind.Opaque, new ScreenRect(300, 1200, 480, 140));  // its button
        order.Add(7, Kind.Text, new ScreenRect(340, 1230, 400, 80));     // the button's caption
        order.Add(8, Kind.Shapes, new ScreenRect(100, 300, 200, 200));   // a translucent picture on the card, after the title

        Assert.Equal([1, 2, 4, 6, 8, 10, 8, 10, 9], Enumerable.Range(0, order.Count).Select(k => order[k].Pass));
        Assert.Equal(11, order.PassCount);
        Assert.Equal([0, 1, 2, 3, 4, 6, 8, 5, 7], DrawnOrder(order));
    }

    [Fact]
    public void Parts_that_overlap_are_drawn_in_the_order_given_whatever_the_layout()
    {
        var random = new Random(7);
        for (int round = 0; round < 200; round++)
        {
            var order = new UiDrawOrder();
            var rects = new List<ScreenRect>();
            int count = random.Next(1, 40);
            for (int i = 0; i < count; i++)
            {
                var r = new ScreenRect(random.Next(0, 1000), random.Next(0, 1800), random.Next(0, 400), random.Next(0, 300));
                rects.Add(r);
                order.Add(i, (Kind)random.Next(UiDrawOrder.Kinds), r);
            }
            var drawn = DrawnOrder(order);
            Assert.Equal(Enumerable.Range(0, count), drawn.Order());
            var at = new int[count];
            for (int p = 0; p < count; p++) at[drawn[p]] = p;
            for (int i = 0; i < count; i++)
            {
                Assert.Equal((int)order[i].Kind, order[i].Pass % UiDrawOrder.Kinds);
                for (int j = i + 1; j < count; j++)
                    if (Overlap(rects[i], rects[j])) Assert.True(at[i] < at[j], $"round {round}: {i} and {j} overlap but are drawn the other way");
            }
        }
    }

    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
