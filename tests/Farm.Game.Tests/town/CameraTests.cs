/*
 * Runs the camera rig frame by frame and checks which view is live, for how long, and where the
 * camera stands. Launch builds a CameraStage inside a GameFixture, and tests add bodies, zones or
 * a free-look camera through the stage's Extra hook. Focus tests send requests through the game
 * manager or straight to FocusCamera, then sample the view each frame. Zone and free-look tests
 * use physics bodies or scripted input instead. Times are compared with a tolerance of a frame or
 * two, as changes are seen only between frames.
 */
namespace Farm.Game.Tests;

public sealed class CameraTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private GameFixture? _game;
    private CameraStage _stage = new();

    public void Dispose() => _game?.Dispose();

    /// <summary>
    /// Assigns _stage before creating the fixture, because Extra callbacks such as the one using
    /// AddZone read it while the scene is built. The two frames let the rig settle before a test
    /// looks at it.
    /// </summary>
    private GameFixture Launch(CameraStage? stage = null)
    {
        _stage = stage ?? new CameraStage();
        _game = new GameFixture(_stage.Create);
        _game.RunFrames(2);
        return _game;
    }

    private bool Showing => _stage.View.GameObject.ActiveSelf;

    private void Request(GameObject target) => _stage.Gm.StartSequence(_stage.Gm.DelayFocus(target));

    /// <summary>Runs <paramref name="seconds"/> and returns how long the focus view was on and the most markers seen at once.</summary>
    private (float Shown, int Markers) Watch(float seconds)
    {
        float shown = 0f;
        int markers = 0;
        // Rounds because dividing by a float frame time can land just below a whole number, and a
        // plain cast would then lose a frame. For example, 3.2 seconds gives 192 frames.
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            _game!.RunFrames(1);
            if (Showing) shown += Frame;
            // Keeps the peak, so a second marker that exists for a single frame is still noticed.
            markers = Math.Max(markers, _stage.Markers);
        }

        return (shown, markers);
    }

    [Fact]
    public void A_focus_waits_for_a_pending_level_reward_then_shows_the_target_for_three_seconds()
    {
        var game = Launch();
        var gm = game.Gm;
        // Filling the experience bar makes a level reward pending, seen below as gainExp turning
        // false.
        gm.currentExp = gm.maxExp;
        game.RunFrames(1);
        Assert.False(gm.gainExp);

        Request(_stage.A);
        // Four seconds is longer than a whole focus, so a view that came on and went off again
        // would be caught too.
        var waiting = Watch(4f);
        Assert.Equal((0f, 0), waiting);

        // Settles the pending reward without granting it, which lets the waiting focus start by
        // the next frame.
        gm.StartSequence(gm.GetLevelUpRewardAdsCoroutine(0f, 0f, reward: false));
        game.RunFrames(1);
        Assert.True(Showing);
        Assert.Same(_stage.View, _stage.Brain.LiveCamera);
        // The view follows a separate marker that holds a copy of the target's position and
        // rotation, not the target itself.
        var marker = _stage.View.Follow!;
        Assert.Equal(_stage.A.Transform.Position, marker.Position);
        Assert.Equal(_stage.A.Transform.Rotation, marker.Rotation);

        var shown = Watch(3.2f);

        // The first visible frame passed before Watch began, so the measured time may fall
        // slightly short of three seconds. The remaining 0.2 seconds show the view going off.
        Assert.InRange(shown.Shown, 3f - 2 * Frame, 3f + Frame);
        Assert.Equal(1, shown.Markers);
        Assert.Equal(0, _stage.Markers);
        Assert.Same(_stage.Normal, _stage.Brain.LiveCamera);
    }

    [Fact]
    public void A_second_request_replaces_the_first_and_gets_its_full_three_seconds()
    {
        var game = Launch();
        Request(_stage.A);
        game.RunSeconds(1f);
        Request(_stage.B);
        float onA = 0f, onB = 0f;
        int markers = 0;
        // 300 frames are five seconds: about one on A, three on B, and the rest for the view to go
        // off.
        for (int i = 0; i < 300; i++)
        {
            game.RunFrames(1);
            markers = Math.Max(markers, _stage.Markers);
            if (!Showing) continue;
            // The marker copies its target's position and both targets stand still, so equal
            // positions tell which one is being shown.
            if (_stage.View.Follow!.Position == _stage.A.Transform.Position) onA += Frame;
            if (_stage.View.Follow.Position == _stage.B.Transform.Position) onB += Frame;
        }

        // Counting starts at the second request, yet A still gets about a second: the requests are
        // one second apart and each takes effect after a similar delay. B then cuts A's three
        // seconds short.
        Assert.InRange(onA, 1f - 2 * Frame, 1f + 2 * Frame);
        Assert.InRange(onB, 3f - 2 * Frame, 3f + 2 * Frame);
        Assert.Equal(1, markers);
        Assert.False(Showing);
        Assert.Equal(0, _stage.Markers);
    }

    [Fact]
    public void A_moving_target_is_not_followed_and_the_normal_view_returns_afterwards()
    {
        var game = Launch();
        // Calls the focus directly, without the game manager's wait, so the timings below start
        // here.
        _stage.Focus.SetCameraFocus(_stage.A);
        var start = _stage.A.Transform.Position;
        _stage.A.Transform.Position += new Vector3(0f, 0f, 30f);

        game.RunSeconds(2.5f);
        // At 2.5 seconds the half-second blend is over and the focus has not ended, so the camera
        // must stand exactly where the target was before it moved.
        Assert.Equal(start, game.Engine.FindWithTag(Farm.Platform.Camera.MainCameraTag)!.Transform.Position);

        // By 5.5 seconds the three-second focus and the blend back are both done, which allows an
        // exact comparison with the normal view's offset.
        game.RunSeconds(3f);
        Assert.Same(_stage.Normal, _stage.Brain.LiveCamera);
        Assert.Equal(_stage.Follow.Transform.Position + _stage.Normal.FollowOffset, _stage.Camera.Transform.Position);
    }

    [Fact]
    public void The_follow_target_moves_with_the_player_and_finds_a_new_body_within_a_second()
    {
        PlayerBody walker = null!;
        GameObject truck = null!;
        var game = Launch(new CameraStage
        {
            Extra = s =>
            {
                walker = PlayerBody.Create(s, new Vector3(1f, 0f, 1f));
                walker.Velocity = new Vector3(2f, 0f, 0f);
                // Left inactive and untagged at first, so the walker is the only player to be
                // found.
                truck = s.CreateObject("PlayerWithCar");
                truck.Transform.Position = new Vector3(-8f, 0f, 4f);
                truck.SetActive(false);
            },
        });
        // Longer than the one second in which the follow object is expected to find a player.
        game.RunSeconds(1.2f);
        Assert.Equal(walker.Transform.Position, _stage.Follow.Transform.Position);

        var left = _stage.Follow.Transform.Position;
        walker.GameObject.SetActive(false);
        truck.Tag = "Player";
        truck.SetActive(true);
        game.RunFrames(1);
        // With its player switched off, the follow object stays at the last position until it
        // finds the new body, instead of jumping at once.
        Assert.Equal(left, _stage.Follow.Transform.Position);

        Assert.True(game.Host.RunUntil(() => _stage.Follow.Transform.Position == truck.Transform.Position, 1f + Frame));
        Assert.Same(truck, _stage.Follow.player);
    }

    /// <summary>A view zone at z 4 … 8 with its own view, which replaces the normal one while the player is inside.</summary>
    private (PlayerDetectorForCamera Zone, VirtualCamera Inside) AddZone(Scene s)
    {
        // The box is 4 deep around z 6, giving the 4 to 8 range, and its centre is raised by 1 so
        // that it spans heights 0 to 2.
        var zone = s.CreateObject("View zone");
        zone.Transform.Position = new Vector3(0f, 0f, 6f);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(4f, 2f, 4f);
        box.Center = new Vector3(0f, 1f, 0f);
        // Has the same priority as the normal view, so the swap has to come from switching one
        // object off and the other on.
        var inside = CameraStage.MakeView(s, "Zone view", 10);
        inside.Transform.Position = new Vector3(0f, 20f, 0f);
        inside.GameObject.SetActive(false);
        var detector = zone.AddComponent<PlayerDetectorForCamera>();
        // Needs the stage's normal view to exist, so AddZone may only be called from Extra.
        detector.normalCam = _stage.Normal.GameObject;
        detector.newCam = inside.GameObject;
        return (detector, inside);
    }

    [Theory]
    [InlineData("Player", false)]
    [InlineData("PlayerWithCar", true)]
    public void Walking_or_driving_through_a_view_zone_swaps_to_its_view_and_back(string body, bool car)
    {
        var walker = new CameraWalker();
        PlayerControl player = null!;
        VirtualCamera inside = null!;
        var stage = new CameraStage();
        stage.Extra = s =>
        {
            // The joystick must exist before Body copies the reference into the player's control.
            walker.Create(s);
            player = walker.Body(s, body, Vector3.Zero, car);
            inside = AddZone(s).Inside;
            stage.Gm.truckTime = car ? 100f : 0f;
        };
        var game = Launch(stage);
        Assert.Same(_stage.Normal, _stage.Brain.LiveCamera);

        // Z 5 is one unit inside the near edge at 4, and the way back ends at 2, well outside it.
        Assert.True(walker.WalkUntil(game.Host, new Vector2(0f, 1f), () => player.Transform.Position.Z > 5f));
        Assert.False(_stage.Normal.GameObject.ActiveSelf);
        Assert.True(inside.GameObject.ActiveSelf);
        Assert.Same(inside, _stage.Brain.LiveCamera);
        // Entering must be reported once, not once per frame spent inside.
        Assert.Equal(1, game.Engine.Log.DebugLines.Count(l => l == "Test"));

        Assert.True(walker.WalkUntil(game.Host, new Vector2(0f, -1f), () => player.Transform.Position.Z < 2f));
        Assert.True(_stage.Normal.GameObject.ActiveSelf);
        Assert.False(inside.GameObject.ActiveSelf);
        Assert.Same(_stage.Normal, _stage.Brain.LiveCamera);
    }

    [Fact]
    public void A_body_without_the_players_controller_leaves_the_views_alone()
    {
        PlayerBody stranger = null!;
        VirtualCamera inside = null!;
        var game = Launch(new CameraStage
        {
            Extra = s =>
            {
                stranger = PlayerBody.Create(s, Vector3.Zero);
                stranger.Velocity = new Vector3(0f, 0f, 4f);
                inside = AddZone(s).Inside;
            },
        });

        // At 4 units a second the body reaches z 6 in about 1.5 seconds, half the limit.
        Assert.True(game.Host.RunUntil(() => stranger.Transform.Position.Z > 6f, 3f));

        // Proves that the zone did notice the body, so the unchanged views are a decision and not
        // a missed trigger.
        Assert.True(game.Engine.Log.Contains("Test"));
        Assert.True(_stage.Normal.GameObject.ActiveSelf);
        Assert.False(inside.GameObject.ActiveSelf);
    }

    [Fact]
    public void Free_look_turns_with_the_right_button_held_and_stops_the_pitch_at_its_limit()
    {
        LookCamera look = null!;
        var game = Launch(new CameraStage { Extra = s => look = s.CreateObject("Free look").AddComponent<LookCamera>() });
        var mouse = new Vector2(500f, 900f);
        bool held = false;
        // Reads the captured variables each frame, so changing mouse or held below takes effect on
        // the next frame run.
        game.Host.Script = input =>
        {
            input.SetMouseButton(1, held);
            input.SetMousePosition(mouse);
        };

        // Moves the pointer with the button up, which must not turn the camera.
        mouse += new Vector2(40f, -60f);
        game.Host.RunFrames(1);
        Assert.Equal(Vector3.Zero, look.Transform.LocalEulerAngles);

        held = true;
        // Gives the press a frame of its own without movement, so the turn measured next comes
        // from the (40, -60) drag alone.
        game.Host.RunFrames(1);
        mouse += new Vector2(40f, -60f);
        game.Host.RunFrames(1);
        // Half a degree per pixel: 60 pixels give a pitch of 30, and 40 pixels give a yaw of 20.
        Assert.Equal(30f, look.rotY, 3);
        Assert.Equal(20f, look.Transform.LocalEulerAngles.Y, 2);

        // Five drags of 100 pixels would add 250 degrees at that rate, far more than needed to
        // reach the limit.
        for (int i = 0; i < 5; i++)
        {
            mouse += new Vector2(0f, -100f);
            game.Host.RunFrames(1);
        }

        Assert.Equal(LookCamera.PitchLimit, look.rotY);
        // The pitch is applied as a negative X rotation, which reads back as 360 minus the limit.
        Assert.Equal(360f - LookCamera.PitchLimit, look.Transform.LocalEulerAngles.X, 2);
        Assert.Equal(20f, look.Transform.LocalEulerAngles.Y, 1);
    }

    [Fact]
    public void Holding_U_lifts_the_free_look_camera_high_above_the_colony()
    {
        LookCamera look = null!;
        var game = Launch(new CameraStage { Extra = s => look = s.CreateObject("Free look").AddComponent<LookCamera>() });
        game.Host.Script = input => input.SetKey(Key.U, true);

        // One frame with the key down is enough to reach the full height.
        game.Host.RunFrames(1);

        Assert.Equal(new Vector3(0f, 3500f, 0f), look.Transform.LocalPosition);
    }
}
