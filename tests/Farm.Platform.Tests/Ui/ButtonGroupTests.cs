/*
 * Each case starts from one layout: the button in the inner panel, in the panel with a group, and
 * beside them another panel whose group refuses interaction. Build makes it, the test runs a frame
 * and asks the button once, Change alters the groups or parents, and the answer is checked
 * immediately and again after a frame. Some changes run frames and assert on the way, so that an
 * intermediate answer is known to have been taken before the last step. The text of a case selects
 * the branch in Change and decides whether the canvas gets a parent object.
 */
namespace Farm.Platform.Tests;

/// <summary>
/// Whether a button may be used after the canvas groups above it changed between frames: the button is looked at
/// once (so whatever it keeps of its groups exists), then one change is made, and both the answer at once and the
/// tint of the next frame must follow the groups now above it.
/// </summary>
public class ButtonGroupTests
{
    private sealed class Board
    {
        public UiFixture F = null!;
        public RectTransform Panel = null!;
        public RectTransform Inner = null!;
        public RectTransform Other = null!;
        public CanvasGroup PanelGroup = null!;
        public Button Button = null!;
        /// <summary>
        /// Set only when the board is built with a stand; otherwise the canvas has no parent made
        /// here.
        /// </summary>
        public GameObject? Stand;
    }

    /// <summary>
    /// The flag is the answer after the change. Of two groups on one object the first decides, so a
    /// refusing second group leaves the button usable until the first is gone. "nothing" has no
    /// branch in Change and shows that the frames alone alter nothing.
    /// </summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { "nothing", true },
        { "the panel's group stops interaction", false },
        { "a group that stops interaction is added to the inner panel", false },
        { "a second group on the panel stops interaction", true },
        { "the panel's group is destroyed, a second one there stops interaction", false },
        { "the inner panel is moved under a panel whose group stops interaction", false },
        { "the button is moved out from under a group that stops interaction", true },
        { "a group on the button ignores the parents' refusal", true },
        { "a group is added to the plain object holding the canvas and stops interaction", false },
    };

    private static Board Build(bool stand)
    {
        var b = new Board();
        // The board's fixture is assigned only when Create returns, so the setup inside has to use
        // the parameter f.
        b.F = UiFixture.Create(f =>
        {
            if (stand)
            {
                b.Stand = f.Scene.CreateObject("stand");
                f.Canvas.Transform.SetParent(b.Stand.Transform, worldPositionStays: false);
            }

            b.Panel = Ui.Stretch(f.Root, "panel");
            b.PanelGroup = b.Panel.GameObject.AddComponent<CanvasGroup>();
            b.Inner = Ui.Stretch(b.Panel, "inner");
            b.Other = Ui.Stretch(f.Root, "other");
            // Refuses from the start, but has no effect until something is moved below it.
            b.Other.GameObject.AddComponent<CanvasGroup>().Interactable = false;
            b.Button = Ui.Button(b.Inner, "b", Anchor.Center, Vector2.Zero, new Vector2(200, 200));
        });
        return b;
    }

    private static void Change(Board b, string change)
    {
        switch (change)
        {
            case "the panel's group stops interaction": b.PanelGroup.Interactable = false; break;
            case "a group that stops interaction is added to the inner panel": b.Inner.GameObject.AddComponent<CanvasGroup>().Interactable = false; break;
            case "a second group on the panel stops interaction": b.Panel.GameObject.AddComponent<CanvasGroup>().Interactable = false; break;
            case "the panel's group is destroyed, a second one there stops interaction":
                b.Panel.GameObject.AddComponent<CanvasGroup>().Interactable = false;
                // This frame and the check after it prove that the first group still decides while
                // both exist, so the later refusal can only come from its removal.
                b.F.Host.RunFrame();
                Assert.True(b.Button.IsInteractable());
                // Destroyed in a frame, a component goes at the frame's end: until then the group still has its say.
                bool? inFrame = null;
                b.Button.StartSequence(DestroyThenAsk(b, answer => inFrame = answer));
                b.F.Host.RunFrame();
                Assert.Equal(true, inFrame);
                break;
            case "the inner panel is moved under a panel whose group stops interaction": b.Inner.Transform.SetParent(b.Other.Transform, false); break;
            case "the button is moved out from under a group that stops interaction":
                b.Button.Transform.SetParent(b.Other.Transform, false);
                // The frame makes the button take in the refusal. Moving it back then has to drop
                // that answer, which a move there and back without a look in between would not
                // test.
                b.F.Host.RunFrame();
                Assert.False(b.Button.IsInteractable());
                b.Button.Transform.SetParent(b.Inner.Transform, false);
                break;
            case "a group on the button ignores the parents' refusal":
                b.PanelGroup.Interactable = false;
                b.F.Host.RunFrame();
                Assert.False(b.Button.IsInteractable());
                // The new group itself allows interaction and cuts off the panel's refusal above
                // it.
                b.Button.GameObject.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
                break;
            case "a group is added to the plain object holding the canvas and stops interaction":
                b.Stand!.AddComponent<CanvasGroup>().Interactable = false;
                break;
        }
    }

    /// <summary>
    /// The first yield puts the destroy inside a running frame instead of between two frames. The
    /// question follows in the same step, before the frame's end can remove the group.
    /// </summary>
    private static IEnumerator<Wait> DestroyThenAsk(Board b, Action<bool> answer)
    {
        yield return Wait.NextFrame;
        b.F.Engine.Destroy(b.PanelGroup);
        answer(b.Button.IsInteractable());
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_button_follows_the_groups_above_it(string change, bool expected)
    {
        // The stand has to exist before the case that adds a group to it, so it is chosen by the
        // words in that case's name.
        var b = Build(stand: change.Contains("plain object"));
        b.F.Host.RunFrame();
        Assert.True(b.Button.IsInteractable());

        Change(b, change);
        // Asked before any frame has run: the change itself must outdate what the button knew. The
        // tint state is checked only after the next frame, which is when it is brought up to date.
        Assert.Equal(expected, b.Button.IsInteractable());
        b.F.Host.RunFrame();
        Assert.Equal(expected, b.Button.IsInteractable());
        Assert.Equal(expected ? SelectionState.Normal : SelectionState.Disabled, b.Button.State);
    }
}
