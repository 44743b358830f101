/*
 * Checks that a raycast follows changes to the UI tree and does not answer from a stale picture of
 * it. Build lays a small image over a larger one, Change applies one named alteration, and the
 * test compares the name of the object hit before and after. The names in Changes must match the
 * cases in Change exactly, because an unknown name alters nothing and raises no error.
 */
namespace Farm.Platform.Tests;

/// <summary>
/// What the pointer hits after the UI changed between frames: a first hit is taken (so whatever the UI keeps from it
/// exists), then one change is made, and the next frame must hit what the tree now shows.
/// </summary>
public class RaycastChangeTests
{
    /// <summary>
    /// The pieces of one test scene, filled in by Build and altered by Change.
    /// </summary>
    private sealed class Board
    {
        public UiFixture F = null!;
        public Image Below = null!;
        public Image Above = null!;
        public RectTransform Holder = null!;
        /// <summary>
        /// Set only when Build is asked for a stand; otherwise null.
        /// </summary>
        public GameObject? Stand;
    }

    /// <summary>
    /// The canvas centre, which lies within the lower image, the cover and the image that one of
    /// the changes adds on top.
    /// </summary>
    private static readonly Vector2 Point = UiFixture.At(540, 960);

    /// <summary>
    /// Pairs a change with the name of the object that must be hit afterwards, or null when nothing
    /// may be hit. The entry "nothing" has no case in Change and serves as the control.
    /// </summary>
    public static TheoryData<string, string?> Changes => new()
    {
        { "nothing", "above" },
        { "the cover stops taking presses", "below" },
        { "the cover's graphic is disabled", "below" },
        { "the cover is deactivated", "below" },
        { "the cover's holder is deactivated", "below" },
        { "the lower image moves to the end of its siblings", "below" },
        { "the cover's holder moves to the front of its siblings", "below" },
        { "a group over the cover stops blocking", "below" },
        { "a group ignoring its parents blocks under one that does not", "above" },
        { "the cover's graphic is destroyed", "below" },
        { "a new image is laid on top", "top" },
        { "the cover slides away", "below" },
        { "the cover's holder is moved by hand", "below" },
        { "a mask over the cover no longer covers the point", "below" },
        { "a nested canvas over the cover is disabled", "below" },
        { "the plain object holding the canvas is deactivated", null },
        { "the cover moves under the lower image", "above" },
    };

    /// <summary>
    /// The holder is a stretched rectangle without a graphic, so it takes no hits itself but lets a
    /// change act on the cover from above. It is created after the lower image, which puts the
    /// cover on top.
    /// </summary>
    private static Board Build(bool stand)
    {
        var b = new Board();
        b.F = UiFixture.Create(f =>
        {
            var root = f.Root;
            if (stand)
            {
                // The canvas below a plain object: deactivating that object is no change of any UI tree.
                b.Stand = f.Scene.CreateObject("stand");
                f.Canvas.Transform.SetParent(b.Stand.Transform, worldPositionStays: false);
            }

            b.Below = Ui.Image(root, "below", Anchor.Center, Vector2.Zero, new Vector2(400, 400));
            b.Holder = Ui.Stretch(root, "holder");
            b.Above = Ui.Image(b.Holder, "above", Anchor.Center, Vector2.Zero, new Vector2(200, 200));
        });
        return b;
    }

    /// <summary>
    /// Applies the named change to the board. Two cases run a frame partway through, so that what
    /// they add is already in place when the real change comes.
    /// </summary>
    private static void Change(Board b, string change)
    {
        var f = b.F;
        switch (change)
        {
            case "the cover stops taking presses": b.Above.RaycastTarget = false; break;
            case "the cover's graphic is disabled": b.Above.Enabled = false; break;
            case "the cover is deactivated": b.Above.GameObject.SetActive(false); break;
            case "the cover's holder is deactivated": b.Holder.GameObject.SetActive(false); break;
            case "the lower image moves to the end of its siblings": b.Below.Transform.SetAsLastSibling(); break;
            case "the cover's holder moves to the front of its siblings": b.Holder.Transform.SetAsFirstSibling(); break;
            case "a group over the cover stops blocking": b.Holder.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case "a group ignoring its parents blocks under one that does not":
                b.Holder.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                // The cover's own group ignores the holder's, so the cover goes on blocking
                // although the group above it does not.
                b.Above.GameObject.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
                break;
            // Destroys the image component and not its object, so the object remains but has
            // nothing to hit.
            case "the cover's graphic is destroyed": f.Engine.Destroy(b.Above); break;
            case "a new image is laid on top": Ui.Image(f.Root, "top", Anchor.Center, Vector2.Zero, new Vector2(50, 50)); break;
            case "the cover slides away": b.Above.RectTransform.AnchoredPosition = new Vector2(300, 0); break;
            // Shifts the holder through its transform and not its anchored position. The cover
            // moves along, from x 440 to 640 over to 740 to 940, and uncovers the point at 540.
            case "the cover's holder is moved by hand": b.Holder.Transform.Position += new Vector3(300, 0, 0); break;
            case "a mask over the cover no longer covers the point":
                b.Holder.GameObject.AddComponent<RectMask>();
                // The mask first spends a frame covering the point, so that the later move alters
                // a mask already in use.
                f.Host.RunFrame();
                b.Holder.Stretch(Anchor.BottomLeft, Anchor.BottomLeft, Vector2.Zero, new Vector2(-100, -100));
                break;
            case "a nested canvas over the cover is disabled":
                var nested = b.Holder.GameObject.AddComponent<Canvas>();
                // The nested canvas has to be live for a frame before it is disabled; otherwise
                // this would only test a canvas that never took part.
                f.Host.RunFrame();
                nested.Enabled = false;
                break;
            case "the plain object holding the canvas is deactivated": b.Stand!.SetActive(false); break;
            // The cover is still hit, since a child lies above its parent.
            case "the cover moves under the lower image": b.Above.Transform.SetParent(b.Below.Transform, worldPositionStays: true); break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_next_frame_hits_what_the_changed_tree_shows(string change, string? expected)
    {
        // Only the change that deactivates the plain object needs the canvas to hang below one.
        var b = Build(stand: change.Contains("plain object"));
        var ui = b.F.UiSystem;
        b.F.Host.RunFrame();
        Assert.Equal("above", ui.Raycast(Point)?.Name);

        Change(b, change);
        // Asked once before any frame has run and again after one, so neither an immediate query
        // nor a later one may return the old answer.
        Assert.Equal(expected, ui.Raycast(Point)?.Name);
        b.F.Host.RunFrame();
        Assert.Equal(expected, ui.Raycast(Point)?.Name);
    }
}
