/*
 * Tests the chain of paid entries: a pad whose debt is gone shows its content, grants experience,
 * plays a sound, puts the next entry on sale and sends the camera there. Launch builds a Pads
 * scene on the test's folder, and Pay sets a pad's debt directly, so most tests need neither a
 * player nor money. The game is then run just short of or just past the delays, 0.3 seconds to
 * completion and 1 more to the camera flight. Restart tests reuse the folder, and two tests walk a
 * body through the development trigger.
 */
namespace Farm.Game.Tests;

public sealed class UnlockTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private GameFixture? _game;
    private Pads _pads = new();

    public void Dispose()
    {
        _game?.Dispose();
        _dir.Dispose();
    }

    /// <summary>Three entries priced 100, 50 and 80, granting 20, 30 and 40 experience, and a focus view.</summary>
    private sealed class Pads
    {
        /// <summary>
        /// Filled by Create, so Pad and Content work only after a launch. The flags, ThirdMinLevel
        /// and Extra work the other way round and must be set before it.
        /// </summary>
        public GameObject[] Entries = Array.Empty<GameObject>();
        public GameObject View = null!;
        public VirtualCamera Camera = null!;
        public SoundManager Sound = null!;
        public bool FirstIsArea;
        public bool SecondIsArea;
        public int ThirdMinLevel;
        public Action<Scene>? Extra;

        public Unlock Pad(int i) => Build.PadOf(Entries[i]);

        public GameObject Content(int i) => Build.ContentOf(Entries[i]);

        public void Create(Scene s)
        {
            var gm = Build.Managers(s);
            Entries = new[]
            {
                Build.Entry(s, "Field", 100f, exp: 20f, area: FirstIsArea),
                Build.Entry(s, "Barn", 50f, exp: 30f, area: SecondIsArea),
                Build.Entry(s, "Mill", 80f, exp: 40f, minLevel: ThirdMinLevel),
            };
            gm.unlockOrder = Entries;
            foreach (var e in Entries)
            {
                var pad = Build.PadOf(e).GameObject;
                // The look must stay the pad's first child: the level test finds it with
                // GetChild(0), so the price is created after it.
                s.CreateObject(pad.Name + " look", pad.Transform);
                pad.AddComponent<BoxCollider>().IsTrigger = true;
                Build.PadOf(e).priceText = s.CreateObject(pad.Name + " price", pad.Transform).AddComponent<WorldText>();
            }

            var focus = s.CreateObject("Focus");
            View = s.CreateObject("Focus view", focus.Transform);
            View.Tag = "FocusCamera";
            // The view starts switched off, so the tests can take its being active as the sign of
            // a camera flight.
            View.SetActive(false);
            Camera = View.AddComponent<VirtualCamera>();
            focus.AddComponent<FocusCamera>().virtualCamera = Camera;

            var player = s.CreateObject("Sound");
            Sound = player.AddComponent<SoundManager>();
            Sound.sound = player.AddComponent<AudioSource>();
            // Each clip is named after its index, so a test can tell which sound was played. At 2
            // seconds they outlast the 0.35 seconds the sound test runs.
            Sound.sounds = Enumerable.Range(0, 12).Select(i => (AudioClip?)AudioClip.Silence("slot " + i, 2f)).ToArray();
            // Runs last, when managers, entries and camera exist, but before the first frame.
            Extra?.Invoke(s);
        }
    }

    private GameFixture Launch(Pads? pads = null)
    {
        // The old game ends before _pads is replaced; afterwards Pad and Content refer to the new
        // scene.
        _game?.Dispose();
        _pads = pads ?? new Pads();
        _game = new GameFixture(_pads.Create, _dir.Path);
        // The second frame lets objects that were switched on in the first one start as well.
        _game.RunFrames(2);
        return _game;
    }

    /// <summary>
    /// Sets what is still owed and leaves the manager's money alone. The default of 0 pays the pad
    /// off.
    /// </summary>
    private void Pay(int entry, float remain = 0f) => _pads.Pad(entry).remain = remain;

    [Fact]
    public void A_new_game_has_the_first_pad_on_sale_and_the_rest_hidden()
    {
        Launch();

        Assert.Equal(100f, _pads.Pad(0).remain);
        Assert.Equal("100", _pads.Pad(0).priceText!.Value);
        Assert.False(_pads.Content(0).ActiveSelf);
        Assert.True(_pads.Pad(0).GameObject.ActiveInHierarchy);
        Assert.False(_pads.Entries[1].ActiveSelf);
        Assert.False(_pads.Entries[2].ActiveSelf);
    }

    /// <summary>
    /// The limit is strict: 0.6 owed completes the pad, exactly 1 does not. Half a second is enough
    /// to cover the 0.3 second completion delay.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.6f, true)]
    [InlineData(1f, false)]
    [InlineData(37f, false)]
    public void A_pad_completes_once_less_than_1_is_owed(float remain, bool completes)
    {
        var game = Launch();
        Pay(0, remain);

        game.RunSeconds(0.5f);

        Assert.Equal(completes, _pads.Pad(0).unlocked);
        Assert.Equal(completes, _pads.Content(0).ActiveSelf);
        Assert.Equal(!completes, _pads.Pad(0).GameObject.ActiveSelf);
        Assert.Equal(completes ? 1 : 0, game.Gm.currentUnlocked);
        Assert.Equal(completes, _pads.Entries[1].ActiveSelf);
    }

    /// <summary>
    /// Checks at 0.25 and 0.35 seconds bracket the 0.3 second delay. The further second shows that
    /// the 20 experience is not granted again.
    /// </summary>
    [Fact]
    public void Completion_waits_0_3_s_then_grants_the_experience_once()
    {
        var game = Launch();
        Pay(0);
        game.RunSeconds(0.25f);
        Assert.False(_pads.Content(0).ActiveSelf);
        Assert.Equal(0f, game.Gm.currentExp);

        game.RunSeconds(0.1f);
        Assert.True(_pads.Content(0).ActiveSelf);
        Assert.Equal(20f, game.Gm.currentExp);

        game.RunSeconds(1f);
        Assert.Equal(20f, game.Gm.currentExp);
    }

    [Theory]
    [InlineData(false, "slot 1")]
    [InlineData(true, "slot 2")]
    public void Completing_plays_the_unlock_sound_once_or_the_area_sound(bool area, string clip)
    {
        var game = Launch(new Pads { FirstIsArea = area });
        Pay(0);
        game.RunSeconds(0.35f);

        var channel = _pads.Sound.sound!;
        Assert.Equal(clip, channel.Clip!.Name);
        // A sound started at payment is about 0.35 seconds in by now. Playing it again when the
        // content appears, at 0.3, would have put it back near 0.05.
        Assert.True(channel.Time > 0.3f, $"restarted {channel.Time} s ago");
    }

    [Fact]
    public void The_experience_of_a_pad_can_complete_the_level_in_the_next_frame_step()
    {
        var game = Launch();
        game.Gm.currentExp = 85f;
        Pay(0);

        // 85 + 20 passes 100. The wait stops on the very frame that grants the experience, so
        // gainExp can be seen set before the next frame clears it.
        Assert.True(game.Host.RunUntil(() => game.Gm.currentExp >= 100f, 1f));
        Assert.True(game.Gm.gainExp);
        game.RunFrames(1);

        Assert.False(game.Gm.gainExp);
    }

    /// <summary>
    /// Fractions are cut off, not rounded: 999.99 shows 999, and 1234.9 shows 1.23k.
    /// </summary>
    [Theory]
    [InlineData(1234.9f, "1.23k")]
    [InlineData(999.99f, "999")]
    [InlineData(50f, "50")]
    public void The_label_shows_the_whole_money_still_owed(float remain, string label)
    {
        var game = Launch();
        Pay(0, remain);
        game.RunFrames(1);

        Assert.Equal(label, _pads.Pad(0).priceText!.Value);
    }

    [Fact]
    public void The_camera_flies_to_the_next_pad_1_s_after_a_completion()
    {
        var game = Launch();
        Pay(0);
        game.RunSeconds(0.35f);
        Assert.False(_pads.View.ActiveSelf);

        // The total is now 1.4 seconds, just past the 0.3 to completion plus the 1 second before
        // the flight.
        game.RunSeconds(1.05f);

        Assert.True(_pads.View.ActiveSelf);
        Assert.Equal(_pads.Pad(1).Transform.Position, _pads.Camera.Follow!.Position);
    }

    [Fact]
    public void An_entry_whose_content_is_an_area_gets_no_camera_flight()
    {
        var game = Launch(new Pads { SecondIsArea = true });
        Pay(0);
        // A flight would have begun after about 1.3 seconds, so 2 seconds are enough to show that
        // none comes.
        game.RunSeconds(2f);

        Assert.Equal(1, game.Gm.currentUnlocked);
        Assert.False(_pads.View.ActiveSelf);
        Assert.Null(_pads.Camera.Follow);
    }

    /// <summary>
    /// At 1.5 seconds the flight to the second pad is under way. The check comes 0.35 seconds after
    /// the next payment, when that pad has completed but its own flight is not due yet.
    /// </summary>
    [Fact]
    public void Completing_a_pad_ends_a_focus_in_progress()
    {
        var game = Launch();
        Pay(0);
        game.RunSeconds(1.5f);
        Assert.True(_pads.View.ActiveSelf);

        Pay(1);
        game.RunSeconds(0.35f);

        Assert.False(_pads.View.ActiveSelf);
        Assert.Equal(2, game.Gm.currentUnlocked);
    }

    [Fact]
    public void A_pad_below_its_level_stays_hidden_until_the_level_is_reached()
    {
        var game = Launch(new Pads { ThirdMinLevel = 4 });
        Pay(0);
        game.RunSeconds(0.5f);
        Pay(1, 80f);
        game.RunSeconds(0.5f);
        Pay(1);
        game.RunSeconds(2f);
        var pad = _pads.Pad(2);
        var look = pad.Transform.GetChild(0).GameObject;
        game.Gm.level = 3;
        // Four seconds at one level too low: longer than the flight delay, so neither the pad nor
        // the camera is merely late.
        game.RunSeconds(4f);

        Assert.Equal(2, game.Gm.currentUnlocked);
        Assert.False(look.ActiveSelf);
        Assert.False(pad.box!.Enabled);
        Assert.False(_pads.View.ActiveSelf);

        game.Gm.level = 4;
        game.RunFrames(1);
        Assert.True(look.ActiveSelf);
        Assert.True(pad.box.Enabled);
        // Reaching the level clears the requirement to 0, which is why dropping back to level 3
        // below does not hide the pad again.
        Assert.Equal(0, pad.minLevel);
        game.RunSeconds(1.05f);
        Assert.True(_pads.View.ActiveSelf);

        game.Gm.level = 3;
        game.RunFrames(2);
        Assert.True(look.ActiveSelf);
    }

    [Fact]
    public void The_last_pad_stays_completed_across_restarts_and_grants_its_experience_once()
    {
        var game = Launch();
        for (int i = 0; i < 3; i++)
        {
            Pay(i);
            game.RunSeconds(0.5f);
        }

        // After the last entry the index stays at 2 instead of moving past the end. The experience
        // is 20 + 30 + 40 = 90.
        Assert.Equal(2, game.Gm.currentUnlocked);
        Assert.True(_pads.Content(2).ActiveSelf);
        Assert.Equal(90f, game.Gm.currentExp);
        game.Host.Pause(true);

        // The second round starts from a record written by a restored game, so a finished state
        // lost on saving again would show up there.
        for (int launch = 0; launch < 2; launch++)
        {
            game = Launch();
            game.RunSeconds(4f);

            Assert.Equal(2, game.Gm.currentUnlocked);
            Assert.Equal(90f, game.Gm.currentExp);
            Assert.All(Enumerable.Range(0, 3), i => Assert.True(_pads.Content(i).ActiveInHierarchy));
            Assert.All(Enumerable.Range(0, 3), i => Assert.False(_pads.Pad(i).GameObject.ActiveSelf));
            game.Host.Pause(true);
        }
    }

    /// <summary>
    /// A usable amount is taken as it is, and a negative one becomes 0. Text that is not a number,
    /// a huge value or a missing key leaves the pad at its price of 50.
    /// </summary>
    [Theory]
    [InlineData(",\"unlockMoney\":30", 30f)]
    [InlineData(",\"unlockMoney\":\"NaN\"", 50f)]
    [InlineData(",\"unlockMoney\":1e30", 50f)]
    [InlineData(",\"unlockMoney\":-5", 0f)]
    [InlineData("", 50f)]
    public void The_pad_on_sale_takes_the_saved_money_owed(string unlockMoney, float remain)
    {
        _dir.Store(DataManager.Key, "{\"currentUnlocked\":1,\"level\":1" + unlockMoney + "}");
        // Only two frames run, so a pad restored with 0 owed has not yet reached its 0.3 second
        // completion.
        Launch();

        Assert.Equal(remain, _pads.Pad(1).remain);
        Assert.Empty(_game!.Exceptions);
    }

    /// <summary>
    /// The saved 30 belongs to the first pad. The second goes on sale after the 3 seconds and must
    /// start from its own price, 50.
    /// </summary>
    [Fact]
    public void Only_the_pad_running_in_the_first_3_seconds_takes_the_saved_money_owed()
    {
        _dir.Store(DataManager.Key, "{\"currentUnlocked\":0,\"level\":1,\"unlockMoney\":30}");
        var game = Launch();
        Assert.Equal(30f, _pads.Pad(0).remain);
        game.RunSeconds(3f);

        Pay(0);
        game.RunSeconds(0.5f);

        Assert.Equal(50f, _pads.Pad(1).remain);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Walking_into_the_development_trigger_grants_money_and_can_open_every_entry(bool unlockEverything)
    {
        var game = Launch(new Pads
        {
            Extra = s =>
            {
                var zone = s.CreateObject("Unlock all");
                zone.Transform.Position = new Vector3(5f, 0.5f, 0f);
                zone.AddComponent<BoxCollider>().IsTrigger = true;
                zone.AddComponent<UnlockAll>().unlock = unlockEverything;
                // From -10 at 4 units a second the body is near 2 after 3 seconds and reaches the
                // zone's centre at 5 after 3.75, so the money checks at 3 and 4 seconds fall on
                // either side of the entry.
                PlayerBody.Create(s, new Vector3(-10f, 1f, 0f)).Velocity = new Vector3(4f, 0f, 0f);
            },
        });

        game.RunSeconds(3f);
        Assert.Equal(0f, game.Gm.money);
        game.RunSeconds(1f);
        Assert.Equal(10000f, game.Gm.money);
        game.RunSeconds(0.5f);

        Assert.Equal(unlockEverything, _pads.Entries[2].ActiveSelf);
        Assert.Equal(unlockEverything, _pads.Content(0).ActiveSelf);
        // Opening everything still leaves the last pad owing its full price of 80.
        if (unlockEverything) Assert.Equal(80f, _pads.Pad(2).remain);
    }

    [Fact]
    public void Only_a_body_tagged_Player_counts_for_the_development_trigger()
    {
        var game = Launch(new Pads
        {
            Extra = s =>
            {
                var zone = s.CreateObject("Unlock all");
                zone.Transform.Position = new Vector3(5f, 0.5f, 0f);
                zone.AddComponent<BoxCollider>().IsTrigger = true;
                zone.AddComponent<UnlockAll>();
                var body = PlayerBody.Create(s, new Vector3(0f, 1f, 0f));
                body.Velocity = new Vector3(4f, 0f, 0f);
                // The tag is changed while the scene is built, before any frame runs. The body
                // then covers 8 units in 2 seconds and passes the zone at 5, so only the tag can
                // explain the missing money.
                body.GameObject.Tag = "Customer";
            },
        });

        game.RunSeconds(2f);

        Assert.Equal(0f, game.Gm.money);
    }

    [Fact]
    public void An_object_switches_itself_off_for_good_at_its_level()
    {
        // Assigned inside Extra, which the fixture runs during Launch, so it is set once Launch
        // returns.
        DisableAtLevel? gate = null;
        var game = Launch(new Pads { Extra = s => (gate = s.CreateObject("Sign").AddComponent<DisableAtLevel>()).level = 3 });
        game.Gm.level = 2;
        game.RunFrames(3);
        Assert.True(gate!.GameObject.ActiveSelf);

        game.Gm.level = 3;
        game.RunFrames(1);
        // Falling below the level again must not bring the object back.
        game.Gm.level = 1;
        game.RunFrames(3);

        Assert.False(gate.GameObject.ActiveSelf);
    }
}
