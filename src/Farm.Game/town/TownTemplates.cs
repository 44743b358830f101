namespace Farm;

/// <summary>
/// The presentation pieces of the colony built in code: the flown money coin and experience star, the no-connection
/// notice, the dust and rainbow bursts (each removes itself through <see cref="SelfDestroy"/>), the green cash bundle,
/// a one-shot sound object, a camera-focus marker, and scene pieces for a cash pile and the sound player.
/// </summary>
public static class TownTemplates
{
    /// <summary>Seconds a flown icon stays after it was made; longer than the longest flight (1.5 s).</summary>
    public const float IconLifetime = 2f;

    public const float NoticeLifetime = 2f;

    /// <summary>Index of the no-connection text in the text table.</summary>
    public const int NoInternetTextIndex = 26;

    /// <summary>Vertical distance between two bundles of a cash pile.</summary>
    public const float BundleHeight = 0.15f;

    private static readonly Sprite Coin = Sprite.Procedural(SpriteKeys.Coin);
    private static readonly Sprite StarPicture = Sprite.Procedural(SpriteKeys.Star);
    private static readonly Sprite Glow = Sprite.Procedural(SpriteKeys.Glow);
    private static readonly Sprite Rounded = Sprite.Procedural(SpriteKeys.Rounded);
    private static readonly Sprite Cross = Sprite.Procedural(SpriteKeys.Cross);

    private static readonly Color Gold = Color.Hex("#FFC83D");
    private static readonly Color WarmShine = Color.Hex("#FFE9A0").WithAlpha(0.6f);
    private static readonly Color StarYellow = Color.Hex("#FFE14D");
    private static readonly Color StarShine = Color.Hex("#FFFFFF").WithAlpha(0.7f);
    private static readonly Color NoticeBack = Color.Hex("#1B2430").WithAlpha(0.88f);
    private static readonly Color NoticeMark = Color.Hex("#E8505B");
    private static readonly Color NoteGreen = Color.Hex("#3E9E4F");
    private static readonly Color NoteLight = Color.Hex("#7BD389");
    private static readonly Color NoteEdge = Color.Hex("#2B7439");
    private static readonly Color Band = Color.Hex("#F4E7B5");
    private static readonly Color Dust = new(0.78f, 0.68f, 0.52f, 0.75f);

    private static readonly Color[] Rainbow =
    {
        Color.Hex("#E8505B"), Color.Hex("#F7A440"), Color.Hex("#FFE14D"), Color.Hex("#4CC35A"), Color.Hex("#4FA3FF"), Color.Hex("#9B5DE5"),
    };

    /// <summary>The money icon: a golden coin (second child) over a warm shine.</summary>
    public static readonly Template MoneyIcon = new("Money icon", s => Icon(s, "Money icon", Coin, Gold, WarmShine));

    /// <summary>The experience icon: a yellow star (second child) over a white shine.</summary>
    public static readonly Template ExpStar = new("Exp star", s => Icon(s, "Exp star", StarPicture, StarYellow, StarShine));

    /// <summary>The no-connection notice: a dark rounded strip with a red cross and the bound text.</summary>
    public static readonly Template NoInternetNotice = new("No internet", s =>
    {
        var go = s.CreateObject("No internet");
        var rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(820f, 140f);
        var back = go.AddComponent<Image>();
        back.Sprite = Rounded;
        back.Color = NoticeBack;
        back.RaycastTarget = false;
        Ui.Image(rect, "Mark", Anchor.Left, new Vector2(80f, 0f), new Vector2(70f, 70f), Cross, NoticeMark, raycastTarget: false);
        var text = Ui.Text(rect, "Text", "No internet connection", Anchor.Center, new Vector2(45f, 0f), new Vector2(660f, 110f), 52f, color: Color.White);
        text.GameObject.AddComponent<LaguageSetter>().index = NoInternetTextIndex;
        go.AddComponent<SelfDestroy>().time = NoticeLifetime;
        return go;
    });

    /// <summary>A banknote bundle: a stack of green notes held by a paper band.</summary>
    public static readonly Template CashBundle = new("Cash", s =>
    {
        var root = ModelBuilder.Root(s, "Cash");
        ModelBuilder.AddPart(root, PrimitiveShape.Box, new Vector3(0f, 0.06f, 0f), new Vector3(0.62f, 0.12f, 0.32f), NoteEdge, "Notes");
        ModelBuilder.AddPart(root, PrimitiveShape.Box, new Vector3(0f, 0.125f, 0f), new Vector3(0.6f, 0.015f, 0.3f), NoteGreen, "Top note");
        ModelBuilder.AddPart(root, PrimitiveShape.Box, new Vector3(0f, 0.134f, 0f), new Vector3(0.2f, 0.004f, 0.12f), NoteLight, "Print");
        ModelBuilder.AddPart(root, PrimitiveShape.Box, new Vector3(0f, 0.067f, 0f), new Vector3(0.11f, 0.145f, 0.335f), Band, "Band");
        return root;
    });

    /// <summary>A puff of dust kicked up by a running step.</summary>
    public static readonly Template DustTrail = new("Dust", s =>
    {
        var go = s.CreateObject("Dust");
        var dust = go.AddComponent<ParticleEmitter>();
        dust.BurstOnEnable = 5;
        dust.MaxParticles = 8;
        dust.Lifetime = 0.45f;
        dust.Speed = 0.6f;
        dust.Direction = new Vector3(0f, 0.6f, -1f);
        dust.SpreadAngle = 55f;
        dust.EmitRadius = 0.08f;
        dust.Gravity = new Vector3(0f, 0.4f, 0f);
        dust.Drag = 2.5f;
        dust.StartSize = 0.16f;
        dust.EndSize = 0.45f;
        dust.StartColor = Dust;
        dust.EndColor = Dust.WithAlpha(0f);
        go.AddComponent<SelfDestroy>().time = 1f;
        return go;
    });

    /// <summary>A burst of rainbow confetti over a pad that has just been paid off.</summary>
    public static readonly Template RainbowUnlock = new("Rainbow", s =>
    {
        var go = s.CreateObject("Rainbow");
        var burst = go.AddComponent<ParticleEmitter>();
        burst.BurstOnEnable = 70;
        burst.MaxParticles = 80;
        burst.Lifetime = 1.3f;
        burst.Speed = 6f;
        burst.SpeedVariation = 0.4f;
        burst.SpreadAngle = 40f;
        burst.EmitRadius = 0.4f;
        burst.Gravity = new Vector3(0f, -9f, 0f);
        burst.Drag = 0.6f;
        burst.StartSize = 0.22f;
        burst.EndSize = 0.12f;
        burst.Palette = Rainbow;
        burst.EndColor = Color.White.WithAlpha(0.2f);
        burst.Shape = ParticleShape.Sphere;
        go.AddComponent<SelfDestroy>().time = 2f;
        return go;
    });

    /// <summary>A sound object named after <paramref name="clip"/> at <paramref name="position"/> that plays it once as soon as it exists.</summary>
    public static GameObject OneShotSound(Scene scene, AudioClip clip, Vector3 position, float volume)
    {
        var go = scene.CreateObject(clip.Name);
        go.Transform.Position = position;
        scene.Engine.Build(() =>
        {
            var source = go.AddComponent<AudioSource>();
            source.Clip = clip;
            source.Volume = volume;
            source.Loop = false;
            source.PlayOnAwake = true;
        });
        return go;
    }

    /// <summary>An empty marker the focus view follows.</summary>
    public static GameObject FocusMarker(Scene scene, Vector3 position, Quaternion rotation)
    {
        var go = scene.CreateObject("Camera focus");
        go.Transform.SetPositionAndRotation(position, rotation);
        return go;
    }

    /// <summary>
    /// A cash pile at <paramref name="position"/>: a trigger body tagged "MoneyPile" with <paramref name="slots"/> slots
    /// stacked four to a layer, bottom first, showing <see cref="CashBundle"/>.
    /// </summary>
    public static MoneyPiile CashPile(Scene scene, string name, Vector3 position, int slots = 20, Transform? parent = null)
    {
        MoneyPiile pile = null!;
        scene.Engine.Build(() =>
        {
            var go = scene.CreateObject(name, parent);
            go.Tag = "MoneyPile";
            go.Transform.Position = position;
            var zone = go.AddComponent<BoxCollider>();
            zone.IsTrigger = true;
            zone.Center = new Vector3(0f, 0.5f, 0f);
            zone.Size = new Vector3(1.8f, 1f, 1.4f);
            var column = new GameObject[slots];
            for (int i = 0; i < slots; i++)
            {
                var slot = scene.CreateObject("Slot " + i, go.Transform);
                int layer = i / 4;
                int cell = i % 4;
                slot.Transform.LocalPosition = new Vector3(cell % 2 == 0 ? -0.33f : 0.33f, layer * BundleHeight, cell < 2 ? -0.18f : 0.18f);
                column[i] = slot;
            }

            pile = go.AddComponent<MoneyPiile>();
            pile.productToShow = CashBundle;
            pile.pos = column;
        });
        return pile;
    }

    /// <summary>The sound player: a looping music channel, the effects channel and the twelve slots filled from <see cref="SoundSlots"/>.</summary>
    public static SoundManager SoundPlayer(Scene scene)
    {
        SoundManager manager = null!;
        scene.Engine.Build(() =>
        {
            var go = scene.CreateObject("SoundManager");
            var music = go.AddComponent<AudioSource>();
            music.Channel = AudioChannel.Music;
            music.Clip = SoundSlots.Music;
            music.Loop = true;
            music.PlayOnAwake = true;
            var effects = go.AddComponent<AudioSource>();
            effects.PlayOnAwake = false;
            manager = go.AddComponent<SoundManager>();
            manager.music = music;
            manager.sound = effects;
            manager.sounds = SoundSlots.Clips();
        });
        return manager;
    }

    private static GameObject Icon(Scene s, string name, Sprite picture, Color colour, Color shine)
    {
        var go = s.CreateObject(name);
        var rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(130f, 130f);
        Ui.Image(rect, "Shine", Anchor.Center, Vector2.Zero, new Vector2(200f, 200f), Glow, shine, raycastTarget: false);
        Ui.Image(rect, "Picture", Anchor.Center, Vector2.Zero, new Vector2(120f, 120f), picture, colour, raycastTarget: false);
        go.AddComponent<SelfDestroy>().time = IconLifetime;
        return go;
    }
}
