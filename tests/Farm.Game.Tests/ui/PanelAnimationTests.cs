/*
 * Steps a headless game frame by frame and checks where panels, buttons and decorations stand at
 * chosen moments, and which animations stop when the time scale is zero. Launch builds the
 * managers, sound player and canvas, hands the scene to the case's callback and ties the scripted
 * mouse to the two pointer fields; the case then alternates Run with assertions. Expected values
 * mostly come from the two easing helpers, so a wrong number points to a changed duration,
 * distance or ease. Frames add up within a case: inserting one shifts the clock for the assertions
 * after it.
 */
namespace Farm.Game.Tests;

public sealed class PanelAnimationTests : IDisposable
{
    // An eighth of a second is exact in binary, so tween clocks land on the times named below.
    private const float Eighth = 0.125f;
    /// <summary>
    /// Unit of the rise: a panel starts at -1.5 * 960 = -1440 and overshoots its place by 960 / 5 =
    /// 192, so one placed at 100 peaks at 292.
    /// </summary>
    private const float Screen = 960f;

    /// <summary>
    /// Launch adds its games here so that Dispose closes them even after an assertion has thrown.
    /// </summary>
    private readonly List<GameFixture> _games = new();
    private RectTransform _hud = null!;
    private SoundManager _sound = null!;
    /// <summary>
    /// The input script reads both pointer fields during a frame, so a change to them reaches the
    /// game only with the next frame run.
    /// </summary>
    private Vector2 _pointer;
    private bool _held;

    public void Dispose()
    {
        foreach (var g in _games) g.Dispose();
    }

    /// <summary>A game with the managers, a sound player with twelve slots and a canvas; <paramref name="build"/> adds the case.</summary>
    private GameFixture Launch(Action<Scene> build, float frame = Eighth)
    {
        var game = new GameFixture(s =>
        {
            Build.Managers(s);
            var sound = s.CreateObject("Sound");
            _sound = sound.AddComponent<SoundManager>();
            _sound.sound = sound.AddComponent<AudioSource>();
            // Each slot gets its own clip, which lets a test tell from the player's current clip
            // which slot was chosen.
            _sound.sounds = Enumerable.Range(0, 12).Select(i => AudioClip.Silence("slot " + i, 0.1f)).ToArray();
            // Must be set before the case's callback runs, since the panels and buttons made there
            // are parented to it.
            _hud = global::Farm.Platform.Ui.Canvas(s, "MainUI").RectTransform;
            build(s);
        });
        _games.Add(game);
        game.Host.FrameTime = frame;
        game.Host.Script = input =>
        {
            input.SetMousePosition(_pointer);
            input.SetMouseButton(0, _held);
        };
        return game;
    }

    private static void Run(GameFixture game, int frames) => game.Host.RunFrames(frames);

    /// <summary>
    /// Press and release take a frame each, so a click also moves running tweens on by two frames.
    /// The centre is read at the press and therefore follows a button that has moved.
    /// </summary>
    private void Click(GameFixture game, Button button)
    {
        _pointer = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        _held = true;
        Run(game, 1);
        _held = false;
        Run(game, 1);
    }

    /// <summary>
    /// Fast start, slow end: half the time covers 1 - 0.5 * 0.5 = 0.75 of the way.
    /// </summary>
    private static float OutQuad(float p) => 1f - (1f - p) * (1f - p);

    /// <summary>
    /// Symmetric ease: a quarter of the time covers 2 * 0.25 * 0.25 = 0.125 of the way, half the
    /// time covers half.
    /// </summary>
    private static float InOutQuad(float p) => p < 0.5f ? 2f * p * p : 1f - 2f * (1f - p) * (1f - p);

    private RectTransform Panel(string name, Vector2 at) => global::Farm.Platform.Ui.Rect(_hud, name, Anchor.Center, at, new Vector2(200f, 100f));

    /// <summary>A panel that is shown later: its <typeparamref name="T"/> first wakes when the test activates it.</summary>
    private T Hidden<T>(string name, Vector2 at) where T : Behaviour, new()
    {
        var panel = Panel(name, at).GameObject;
        // Switched off before the component is added; in the other order the component would wake
        // while the scene is being built and not when the test activates it.
        panel.SetActive(false);
        return panel.AddComponent<T>();
    }

    /// <summary>
    /// Compares to three decimals and leaves Z out, because the recorded home positions it also
    /// checks hold only X and Y.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }

    /// <summary>
    /// Both rows expect the same numbers, so the zero row shows that neither the rise nor the
    /// settling depends on game time.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_panel_rises_from_below_the_screen_overshoots_by_a_fifth_and_settles_in_real_time(float timeScale)
    {
        PopOut pop = null!;
        var game = Launch(_ => pop = Hidden<PopOut>("Panel", new Vector2(30f, 100f)));
        var rect = pop.GetComponent<RectTransform>()!;
        Run(game, 1);
        game.Engine.Time.TimeScale = timeScale;

        pop.GameObject.SetActive(true);
        // Read before a frame has run: activation itself has to move the panel to its start, or it
        // would be seen in its final place first. X stays as laid out.
        Assert.Equal(new Vector2(30f, -1.5f * Screen), rect.AnchoredPosition);
        // The first frame after activation shows no progress, so time is counted from here: two
        // frames are 0.25 s, half of the 0.5 s rise.
        Run(game, 1);
        Assert.Equal(-1440f, rect.AnchoredPosition.Y);
        Run(game, 2);
        // Halfway in time: -1440 + 0.75 * 1732 = -141.
        Assert.Equal(-1440f + OutQuad(0.5f) * (292f + 1440f), rect.AnchoredPosition.Y, 0.01f);
        Run(game, 2);
        Assert.Equal(292f, rect.AnchoredPosition.Y, 0.01f);
        Run(game, 2);
        // Settling takes another 0.5 s; at its midpoint the panel is at 292 - 0.75 * 192 = 148.
        Assert.Equal(292f - OutQuad(0.5f) * 192f, rect.AnchoredPosition.Y, 0.01f);
        Run(game, 2);

        Assert.Equal(new Vector2(30f, 100f), rect.AnchoredPosition);
    }

    [Fact]
    public void An_in_place_pop_jumps_to_the_inverse_threshold_grows_past_full_size_and_shrinks_back()
    {
        PopOut pop = null!;
        var game = Launch(_ =>
        {
            pop = Hidden<PopOut>("Panel", Vector2.Zero);
            pop.inplace = true;
            pop.delay = 0.5f;
        });
        Run(game, 1);

        pop.GameObject.SetActive(true);
        Assert.Equal(Vector3.Zero, pop.Transform.LocalScale);
        // The 0.5 s delay covers four frames. After three the scale is still zero; on the fourth
        // it jumps straight to 1 / 1.2 and grows from there.
        Run(game, 3);
        Assert.Equal(Vector3.Zero, pop.Transform.LocalScale);
        Run(game, 1);
        Assert.Equal(1f / 1.2f, pop.Transform.LocalScale.X, 4);
        Assert.Equal(0.8333f, pop.Transform.LocalScale.Y, 4);
        // Growing from 0.8333 to 1.2 takes four frames, or 0.5 s. The way back is as long, with
        // 1.2 - 0.75 * 0.2 = 1.05 at its midpoint.
        Run(game, 4);
        Assert.Equal(1.2f, pop.Transform.LocalScale.X, 4);
        Run(game, 2);
        Assert.Equal(1.2f - OutQuad(0.5f) * 0.2f, pop.Transform.LocalScale.X, 4);
        Run(game, 2);

        Assert.Equal(Vector3.One, pop.Transform.LocalScale);
    }

    [Fact]
    public void A_paused_game_finishes_the_growth_of_an_in_place_pop_but_not_its_settling()
    {
        PopOut pop = null!;
        var game = Launch(_ =>
        {
            pop = Hidden<PopOut>("Panel", Vector2.Zero);
            pop.inplace = true;
        });
        Run(game, 1);
        game.Engine.Time.TimeScale = 0f;

        pop.GameObject.SetActive(true);
        // Twelve frames are 1.5 s of real time, while growing and settling need 1 s together. A
        // scale still at 1.2 therefore means that the growth ran on real time and the settling
        // waits for the game clock.
        Run(game, 12);

        Assert.Equal(1.2f, pop.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void The_hud_slides_in_panel_by_panel_overshooting_its_place_by_20_units()
    {
        var rects = new RectTransform[StartMainUI.PanelCount];
        var homes = new Vector3[StartMainUI.PanelCount];
        var game = Launch(s =>
        {
            for (int i = 0; i < rects.Length; i++) rects[i] = Panel("Panel" + i, new Vector2(-400f + 100f * i, 300f - 60f * i));
            var slide = s.CreateObject("Slide").AddComponent<StartMainUI>();
            slide.rects = rects;
            slide.speed = 0.5f;
        });
        // Homes are read before the first frame, because that frame moves the panels to their
        // starting points.
        for (int i = 0; i < rects.Length; i++) homes[i] = rects[i].Transform.Position;
        // Starting offset at the speed set above: 350 * 0.5 = 175 units.
        float push = 350f * 0.5f;

        Run(game, 1);
        // The panels come from different sides: 0 from the left, 1 from the right, 7 from above.
        Assert.Equal(homes[0].X - push, rects[0].Transform.Position.X, 3);
        Assert.Equal(homes[1].X + push, rects[1].Transform.Position.X, 3);
        Assert.Equal(homes[7].Y + push, rects[7].Transform.Position.Y, 3);

        Run(game, 4);
        // At 0.6 of its run panel 0 has covered 0.84 of 195 units and is 11.2 short of home, while
        // panel 3 has not left its start.
        Assert.Equal(homes[0].X - push + OutQuad(0.6f) * (push + 20f), rects[0].Transform.Position.X, 3);
        Assert.Equal(homes[3].X + push, rects[3].Transform.Position.X, 3);
        Run(game, 2);
        // Overshoot follows the direction of travel, hence +20 for panel 0 and -20 for panel 1.
        Assert.Equal(homes[0].X + 20f, rects[0].Transform.Position.X, 3);
        Assert.Equal(homes[1].X - 20f, rects[1].Transform.Position.X, 3);
        Run(game, 2);
        Near(homes[0], rects[0].Transform.Position);
        Run(game, 8);

        for (int i = 0; i < rects.Length; i++) Near(homes[i], rects[i].Transform.Position);
        // The component's own record must hold the laid-out places, not the offset starting
        // points, since the panels return to them.
        var recorded = game.Engine.FindObjectOfType<StartMainUI>()!.oldPos;
        for (int i = 0; i < rects.Length; i++) Near(homes[i], new Vector3(recorded[i], 0f));
    }

    [Fact]
    public void The_slide_in_runs_on_game_time()
    {
        var rects = new RectTransform[StartMainUI.PanelCount];
        var game = Launch(s =>
        {
            for (int i = 0; i < rects.Length; i++) rects[i] = Panel("Panel" + i, Vector2.Zero);
            s.CreateObject("Slide").AddComponent<StartMainUI>().rects = rects;
        });
        var home = rects[3].Transform.Position;
        game.Engine.Time.TimeScale = 0f;

        // Twenty frames outlast the 17 in which the case above completes its slide, yet panel 3 is
        // still at its start. The speed is left at its default here, which also gives an offset of
        // 175.
        Run(game, 20);

        Assert.Equal(home.X + 175f, rects[3].Transform.Position.X, 3);
    }

    /// <summary>
    /// The upgrade flag picks the sound slot: 0 with it, 4 without.
    /// </summary>
    [Theory]
    [InlineData(false, 4)]
    [InlineData(true, 0)]
    public void A_pressed_button_squashes_and_springs_back_in_real_time_with_its_click_sound(bool upgrade, int slot)
    {
        Button button = null!;
        var game = Launch(_ =>
        {
            button = global::Farm.Platform.Ui.Button(_hud, "Button", Anchor.Center, Vector2.Zero, new Vector2(300f, 150f));
            PanelStyle.Press(button.GameObject, button).upgrade = upgrade;
        }, frame: 0.05f);
        Run(game, 1);
        game.Engine.Time.TimeScale = 0f;

        Click(game, button);
        // The sound is set by the release frame, while the scale is still 1. With 0.05 s frames
        // the squash and the spring back take two frames each, passing 0.85 on the way down and
        // 0.95 on the way up.
        Assert.Equal(_sound.sounds[slot], _sound.sound!.Clip);
        Assert.Equal(1f, button.Transform.LocalScale.X, 4);
        Run(game, 1);
        Assert.Equal(1f - OutQuad(0.5f) * 0.2f, button.Transform.LocalScale.X, 4);
        Run(game, 1);
        Assert.Equal(0.8f, button.Transform.LocalScale.X, 4);
        Run(game, 1);
        Assert.Equal(0.8f + OutQuad(0.5f) * 0.2f, button.Transform.LocalScale.X, 4);
        Run(game, 1);

        Assert.Equal(Vector3.One, button.Transform.LocalScale);
    }

    [Fact]
    public void The_pulse_grows_to_its_factor_and_back_every_two_seconds()
    {
        ScaleLoop loop = null!;
        var game = Launch(_ =>
        {
            var target = Panel("Badge", Vector2.Zero);
            loop = target.GameObject.AddComponent<ScaleLoop>();
            loop.target = target.Transform;
        });
        float Scale() => loop.target!.LocalScale.X;

        Run(game, 1);
        Assert.Equal(1f, Scale());
        Run(game, 4);
        // The factor is left at its default, which doubles the size: one second up, one second
        // down. Half a second in, the scale is 1.5.
        Assert.Equal(1f + InOutQuad(0.5f), Scale(), 4);
        Run(game, 4);
        Assert.Equal(2f, Scale(), 4);
        Run(game, 2);
        // A quarter of the way back in time: 2 - 0.125 = 1.875.
        Assert.Equal(2f - InOutQuad(0.25f), Scale(), 4);
        Run(game, 6);
        Assert.Equal(1f, Scale(), 4);
        // A second climb to 2 shows that the pulse goes on after its first round.
        Run(game, 8);

        Assert.Equal(2f, Scale(), 4);
    }

    [Fact]
    public void Clicking_a_pulse_ends_it_and_lets_every_other_tween_arrive()
    {
        ScaleLoop loop = null!;
        Button button = null!;
        GameObject flyer = null!;
        var game = Launch(s =>
        {
            button = global::Farm.Platform.Ui.Button(_hud, "Badge", Anchor.Center, Vector2.Zero, new Vector2(300f, 150f));
            loop = button.GameObject.AddComponent<ScaleLoop>();
            loop.target = button.Transform;
            button.OnClick.AddListener(loop.OnClick);
            flyer = s.CreateObject("Flyer");
        });
        Run(game, 3);
        bool arrived = false;
        // This flight has nothing to do with the pulse. If the click ended tweens globally, the
        // flyer would stop short and its callback would not run.
        flyer.Transform.DOMove(new Vector3(5f, 0f, 0f), 2f).OnComplete(() => arrived = true);

        Click(game, button);
        float stopped = button.Transform.LocalScale.X;
        // With the click's two frames this makes 2.75 s, enough for the 2 s flight.
        Run(game, 20);

        Assert.False(loop.sequence.IsActive);
        Assert.Equal(stopped, button.Transform.LocalScale.X);
        Assert.True(arrived);
        Assert.Equal(new Vector3(5f, 0f, 0f), flyer.Transform.Position);
    }

    [Fact]
    public void The_bob_rises_and_falls_on_game_time_restarting_from_the_bottom()
    {
        RectTransform rect = null!;
        var game = Launch(_ =>
        {
            rect = Panel("Arrow", new Vector2(0f, 40f));
            rect.GameObject.AddComponent<UpDown>();
        });

        Run(game, 1);
        Assert.Equal(40f, rect.AnchoredPosition.Y);
        Run(game, 4);
        Assert.Equal(40f + OutQuad(0.5f) * 100f, rect.AnchoredPosition.Y, 3);
        Run(game, 4);
        Assert.Equal(140f, rect.AnchoredPosition.Y, 3);
        Run(game, 8);
        Assert.Equal(40f, rect.AnchoredPosition.Y, 3);
        // Half a second after the bottom the arrow is at 40 + 0.75 * 100 = 115, as in the first
        // round: the loop restarts with the same ease.
        Run(game, 4);
        Assert.Equal(40f + OutQuad(0.5f) * 100f, rect.AnchoredPosition.Y, 3);

        game.Engine.Time.TimeScale = 0f;
        Run(game, 4);
        Assert.Equal(40f + OutQuad(0.5f) * 100f, rect.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void An_open_panel_holds_the_level_check_and_closing_any_panel_releases_it()
    {
        GameObject first = null!, second = null!;
        var game = Launch(_ =>
        {
            first = Hidden<UIOpen>("First", Vector2.Zero).GameObject;
            second = Hidden<UIOpen>("Second", Vector2.Zero).GameObject;
        });
        Run(game, 1);
        Assert.True(game.Gm.draggable);

        first.SetActive(true);
        second.SetActive(true);
        Assert.False(game.Gm.draggable);
        // Full experience gives the level check something to act on; gainExp staying true over two
        // frames shows that it is held back.
        game.Gm.currentExp = game.Gm.maxExp;
        Run(game, 2);
        Assert.True(game.Gm.gainExp);

        // Open panels are not counted: the second one is still open, yet closing the first makes
        // draggable true again.
        first.SetActive(false);

        Assert.True(game.Gm.draggable);
    }

    [Fact]
    public void A_spinning_decoration_turns_a_full_circle_in_real_time()
    {
        SpinAnimation spin = null!;
        var game = Launch(_ =>
        {
            spin = Panel("Rays", Vector2.Zero).GameObject.AddComponent<SpinAnimation>();
            spin.spinAxis = new Vector3(0f, 0f, 1f);
            spin.spinDuration = 1f;
        });
        game.Engine.Time.TimeScale = 0f;

        Run(game, 4);
        float half = spin.Transform.EulerAngles.Z;
        // Ten frames are 1.25 s, longer than the 1 s turn, so a spin that kept going would have
        // left the identity rotation again.
        Run(game, 6);

        // Only a wide range is checked at half time, which leaves the ease free to change.
        Assert.InRange(half, 90f, 270f);
        Assert.Equal(0f, Rotations.Angle(spin.Transform.Rotation, Quaternion.Identity), 2);
    }
}
