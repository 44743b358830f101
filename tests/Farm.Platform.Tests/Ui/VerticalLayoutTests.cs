/*
 * Checks that a vertical layout places its active children from the top down and sets its own
 * height to fit them. Both cases share one column and differ only in whether the children's width
 * is stretched.
 */
namespace Farm.Platform.Tests;

public class VerticalLayoutTests
{
    [Theory]
    // stretch children -> x and width of every row (the column is 600 wide, padding 30 left and 50 right)
    [InlineData(true, 270f, 520f)]
    [InlineData(false, 270f, 200f)]
    public void Rows_stack_down_from_the_top_padding_with_spacing_and_the_column_fits_them(bool stretch, float x, float width)
    {
        RectTransform? column = null;
        var ui = UiFixture.Create(f =>
        {
            column = Ui.Rect(f.Root, "column", Anchor.Center, Vector2.Zero, new Vector2(600, 0), pivot: Anchor.Top);
            var layout = column.GameObject.AddComponent<VerticalLayout>();
            layout.PaddingLeft = 30;
            layout.PaddingRight = 50;
            layout.PaddingTop = 20;
            layout.PaddingBottom = 40;
            layout.Spacing = 10;
            layout.StretchChildWidth = stretch;
            Ui.Rect(column, "a", Anchor.Center, Vector2.Zero, new Vector2(200, 100));
            // An inactive child takes neither its height of 500 nor a gap.
            Ui.Rect(column, "skipped", Anchor.Center, Vector2.Zero, new Vector2(200, 500)).GameObject.SetActive(false);
            // The different pivot shows that rows are placed by their edges, not by their pivot
            // points.
            Ui.Rect(column, "b", Anchor.Center, Vector2.Zero, new Vector2(200, 50), pivot: Anchor.BottomLeft);
        });
        ui.Host.RunFrame();

        // The column hangs from the window's centre (y 960).
        var a = column!.Transform.Find("a")!.GameObject.GetComponent<RectTransform>()!.CanvasRect;
        var b = column.Transform.Find("b")!.GameObject.GetComponent<RectTransform>()!.CanvasRect;
        // The column spans x 240 to 840, so rows start at 270 and stretch to 600 - 80 = 520. Row a
        // runs from 940 down to 840; after the gap of 10, b runs from 830 to 780.
        Assert.Equal(new Rect(x, 840, width, 100), a);
        Assert.Equal(new Rect(x, 780, width, 50), b);
        Assert.Equal(20 + 100 + 10 + 50 + 40, column.Size.Y);
    }
}
