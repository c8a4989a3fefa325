using Seesaw.Engine.Core;
using Seesaw.Engine.UI;

/// <summary>Shows a reward's picture: a badge image and the symbol label on it.</summary>
public sealed class RewardPictureView : Component
{
    public Image? badge;
    public Label? symbol;

    public void Show(RewardPicture picture)
    {
        if (badge is not null) badge.Color = picture.Badge;
        if (symbol is not null)
        {
            symbol.Text = picture.Symbol;
            symbol.Color = picture.Ink;
        }
    }
}
