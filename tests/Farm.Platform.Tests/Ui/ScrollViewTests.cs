/*
 * Checks a scrolling list of buttons by driving it with a scripted pointer and reading back its
 * position, its content offset and the clicks its rows counted. Setup builds the list and runs one
 * frame, so a test starts with the rows laid out and the top showing. Pointer changes reach the
 * list only when a frame runs, so presses, moves and wheel turns are followed by RunFrame or go
 * through Click. RowMiddle gives the points to aim at and holds for the unscrolled list; a
 * scrolled one needs the content's rise added.
 */
namespace Farm.Platform.Tests;

public class ScrollViewTests
{
    private const float RowHeight = 100f;

    /// <summary>
    /// A 1000 × 600 list centred on the window (canvas y 660 … 1260) with <paramref name="rows"/> 100-unit button rows;
    /// ten rows make 1000 units of content, 400 of them hidden.
    /// </summary>
    private static (UiFixture Ui, ScrollView Scroll, int[] Clicks) Setup(int rows = 10)
    {
        ScrollView? scroll = null;
        var clicks = new int[rows];
        var ui = UiFixture.Create(f =>
        {
            var frame = Ui.Rect(f.Root, "frame", Anchor.Center, Vector2.Zero, new Vector2(1000, 600));
            scroll = Ui.ScrollView(frame, "list", Anchor.BottomLeft, Anchor.TopRight);
            for (int i = 0; i < rows; i++)
            {
                // Each handler needs its own copy: the closures would share the loop variable,
                // which equals the row count by the time a click comes and lies outside the array.
                int row = i;
                Ui.Button(scroll.Content!, $"row{i}", Anchor.Center, Vector2.Zero, new Vector2(0, RowHeight), () => clicks[row]++);
            }
        });
        ui.Host.RunFrame();
        return (ui, scroll!, clicks);
    }

    /// <summary>Canvas y of the middle of a row when the list shows its top.</summary>
    private static float RowMiddle(int row) => 1260f - RowHeight * row - RowHeight / 2f;

    /// <summary>
    /// The rows ask for width 0 yet measure 1000, because the list stretches them across its
    /// viewport. Row 3, for example, has its top at 1260 - 300 = 960.
    /// </summary>
    [Fact]
    public void Rows_stack_from_the_top_and_the_content_fits_their_height()
    {
        var (_, scroll, _) = Setup();

        Assert.Equal(1000f, scroll.Content!.Size.Y);
        for (int i = 0; i < 10; i++)
        {
            var r = scroll.Content.Transform.GetChild(i).GameObject.GetComponent<RectTransform>()!.CanvasRect;
            Assert.Equal(1260f - RowHeight * i, r.YMax, 3);
            Assert.Equal(1000f, r.Width, 3);
        }

        Assert.Equal(1f, scroll.NormalizedPosition);
    }

    [Fact]
    public void A_row_scrolled_out_of_the_viewport_takes_no_clicks_and_one_scrolled_in_does()
    {
        var (ui, scroll, clicks) = Setup();

        // Unscrolled, row 7 is centred at 1260 - 700 - 50 = 510, below the viewport's lower edge
        // at 660, so the press must find no UI at all.
        ui.Click(540, RowMiddle(7));
        Assert.Equal(0, clicks[7]);
        Assert.False(ui.Engine.Input.PointerOverUi);

        scroll.NormalizedPosition = 0f;
        ui.Host.RunFrame();
        // At the bottom the content has risen by 400: row 7 sits at 910, inside the viewport, and
        // row 0 at 1610, above its upper edge at 1260.
        ui.Click(540, RowMiddle(7) + 400);
        ui.Click(540, RowMiddle(0) + 400);

        Assert.Equal(1, clicks[7]);
        Assert.Equal(0, clicks[0]);
    }

    /// <summary>
    /// The rise is (1 - position) × 400, so 0.25 gives 300. Values outside 0 to 1 are clamped, and
    /// NaN ends at 0, the bottom.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f, 0f)]
    [InlineData(1f, 1f, 0f)]
    [InlineData(0.25f, 0.25f, 300f)]
    [InlineData(0f, 0f, 400f)]
    [InlineData(-0.5f, 0f, 400f)]
    [InlineData(float.NaN, 0f, 400f)]
    public void The_normalized_position_is_clamped_and_moves_the_content(float set, float read, float contentRise)
    {
        var (_, scroll, _) = Setup();

        scroll.NormalizedPosition = set;

        Assert.Equal(read, scroll.NormalizedPosition, 4);
        Assert.Equal(contentRise, scroll.Content!.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_pointer_and_cancels_the_row_click()
    {
        var (ui, scroll, clicks) = Setup();

        ui.Pointer.Down(UiFixture.At(540, RowMiddle(2)));
        ui.Host.RunFrame();
        // The pointer goes from 1010 to 1160 and row 2 rises with it, so the release lands on the
        // row that was pressed; only the drag keeps it from counting as a click.
        for (int step = 1; step <= 3; step++)
        {
            ui.Pointer.MoveTo(UiFixture.At(540, RowMiddle(2) + 50 * step));
            ui.Host.RunFrame();
        }

        Assert.True(scroll.IsDragging);
        ui.Pointer.Up();
        ui.Host.RunFrame();

        Assert.Equal(150f, scroll.Content!.AnchoredPosition.Y, 3);
        Assert.Equal(1f - 150f / 400f, scroll.NormalizedPosition, 4);
        Assert.Equal(0, clicks[2]);
        Assert.False(scroll.IsDragging);
    }

    /// <summary>
    /// Only 400 units are hidden, so a drag of 1000 overshoots the bottom, while a downward drag
    /// starts at the top and has nowhere to go.
    /// </summary>
    [Theory]
    // drag distance in canvas units (up is positive) -> normalized position after the drag
    [InlineData(1000f, 0f)]
    [InlineData(-300f, 1f)]
    public void Dragging_past_either_end_stops_at_the_end(float distance, float expected)
    {
        var (ui, scroll, _) = Setup();

        ui.Pointer.Down(UiFixture.At(540, 960));
        ui.Host.RunFrame();
        ui.Pointer.MoveTo(UiFixture.At(540, 960 + distance));
        ui.Host.RunFrame();

        Assert.Equal(expected, scroll.NormalizedPosition, 4);
    }

    /// <summary>
    /// One step moves 100 units, a quarter of the hidden 400; ten steps would be 1000 and stop at
    /// the bottom.
    /// </summary>
    [Theory]
    // wheel steps (positive is away from the player, towards the top) -> normalized position from the top
    [InlineData(-1f, 0.75f)]
    [InlineData(-10f, 0f)]
    [InlineData(2f, 1f)]
    public void The_mouse_wheel_scrolls_the_list_under_the_pointer(float steps, float expected)
    {
        var (ui, scroll, _) = Setup();

        ui.Pointer.MoveTo(UiFixture.At(540, 960));
        ui.Pointer.Scroll = steps;
        ui.Host.RunFrame();

        Assert.Equal(expected, scroll.NormalizedPosition, 4);
    }

    [Fact]
    public void The_wheel_away_from_the_list_does_nothing()
    {
        var (ui, scroll, _) = Setup();

        ui.Pointer.MoveTo(UiFixture.At(540, 300));
        ui.Pointer.Scroll = -1f;
        ui.Host.RunFrame();

        Assert.Equal(1f, scroll.NormalizedPosition);
    }

    [Fact]
    public void Content_shorter_than_the_viewport_stays_at_the_top()
    {
        var (ui, scroll, clicks) = Setup(rows: 3);

        // Three rows end at 960, so this press lands on the empty part of the viewport. With
        // nothing hidden, neither the drag nor setting 0 may move the content.
        ui.Pointer.Down(UiFixture.At(540, 900));
        ui.Host.RunFrame();
        ui.Pointer.MoveTo(UiFixture.At(540, 1100));
        ui.Host.RunFrame();
        ui.Pointer.Up();
        ui.Host.RunFrame();
        scroll.NormalizedPosition = 0f;

        Assert.Equal(1f, scroll.NormalizedPosition);
        Assert.Equal(0f, scroll.Content!.AnchoredPosition.Y, 3);
        ui.Click(540, RowMiddle(1));
        Assert.Equal(1, clicks[1]);
    }

    [Fact]
    public void Removing_rows_pulls_a_list_scrolled_to_the_bottom_back_into_range()
    {
        var (ui, scroll, _) = Setup();
        scroll.NormalizedPosition = 0f;

        // Inactive rows drop out of the height, leaving 6 × 100 = 600, so the old rise of 400 must
        // fall to 0 without anyone setting the position.
        for (int i = 9; i >= 6; i--) scroll.Content!.Transform.GetChild(i).GameObject.SetActive(false);
        ui.Host.RunFrame();

        // 600 units of rows now fit exactly.
        Assert.Equal(600f, scroll.Content!.Size.Y);
        Assert.Equal(0f, scroll.Content.AnchoredPosition.Y, 3);
    }
}
