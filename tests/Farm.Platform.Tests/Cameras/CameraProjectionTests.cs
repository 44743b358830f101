/*
 * Checks how a camera turns world points into screen pixels and back, against values worked out
 * from its field of view. MakeCamera builds a fresh headless engine with one scene and one camera
 * on each call, so the tests share only the constants for the screen and for the half extents of
 * the view. The conversion is held against expected pixels, the frustum, a ray sent back through
 * the pixel, and the view and projection matrices.
 */
namespace Farm.Platform.Tests;

public class CameraProjectionTests
{
    private static readonly Vector2 Screen = new(540f, 960f);

    /// <summary>A camera at (0, 0, −10) looking along +Z with a 60° vertical field of view.</summary>
    private static Camera MakeCamera(Action<Camera>? setup = null)
    {
        var host = new HeadlessHost(new EngineOptions { Seed = 1 });
        host.Engine.ScreenSize = Screen;
        Camera? cam = null;
        // The builder passed here runs during LoadScene and is what fills cam, so the load has to
        // come before the return.
        host.Engine.Scenes.Register(0, "Lens", s =>
        {
            var obj = s.CreateObject("Main Camera");
            obj.Transform.Position = new Vector3(0f, 0f, -10f);
            cam = obj.AddComponent<Camera>();
            setup?.Invoke(cam);
        });
        host.Engine.Scenes.LoadScene(0);
        return cam!;
    }

    /// <summary>
    /// Half the height seen at depth 10 is 10 · tan 30° ≈ 5.77, and the 540 by 960 screen narrows
    /// that to a half width of about 3.25. Static fields initialise in textual order, so Screen
    /// must stay above these two.
    /// </summary>
    private static readonly float HalfHeight = 10f * MathF.Tan(MathF.PI / 6f);
    private static readonly float HalfWidth = HalfHeight * Screen.X / Screen.Y;

    /// <summary>
    /// Pixel y grows downwards: the top of the view, y = HalfHeight, lands on row 0.
    /// </summary>
    public static TheoryData<Vector3, Vector2> Points => new()
    {
        { Vector3.Zero, new Vector2(270f, 480f) },
        { new Vector3(0f, HalfHeight, 0f), new Vector2(270f, 0f) },
        { new Vector3(HalfWidth, 0f, 0f), new Vector2(540f, 480f) },
        { new Vector3(-HalfWidth, -HalfHeight, 0f), new Vector2(0f, 960f) },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void A_point_in_front_lands_on_the_pixel_its_angle_gives(Vector3 world, Vector2 pixel)
    {
        var cam = MakeCamera();
        var p = cam.WorldToScreenPoint(world);
        Assert.Equal(pixel.X, p.X, 1e-2f);
        Assert.Equal(pixel.Y, p.Y, 1e-2f);
        Assert.Equal(10f, p.Z, 1e-4f);
    }

    /// <summary>
    /// Two percent either side of an edge: 0.98 lands on column 270 + 264.6 = 534.6, and 1.02 on
    /// 545.4, off the screen. Along z, 989 is depth 999 and 991 is depth 1001, so the far plane
    /// must lie between them.
    /// </summary>
    public static TheoryData<Vector3, bool> Edges => new()
    {
        { new Vector3(0.98f * HalfWidth, 0f, 0f), true },
        { new Vector3(1.02f * HalfWidth, 0f, 0f), false },
        { new Vector3(-0.98f * HalfWidth, 0f, 0f), true },
        { new Vector3(-1.02f * HalfWidth, 0f, 0f), false },
        { new Vector3(0f, 0.98f * HalfHeight, 0f), true },
        { new Vector3(0f, -1.02f * HalfHeight, 0f), false },
        { new Vector3(0f, 0f, -10.5f), false },
        { new Vector3(0f, 0f, 989f), true },
        { new Vector3(0f, 0f, 991f), false },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void The_frustum_holds_the_points_that_land_on_the_screen(Vector3 world, bool seen)
    {
        var cam = MakeCamera();
        var p = cam.WorldToScreenPoint(world);
        bool onScreen = p.X is >= 0f and <= 540f && p.Y is >= 0f and <= 960f && p.Z > cam.NearClip && p.Z < cam.FarClip;
        Assert.Equal(seen, onScreen);
        Assert.Equal(seen, cam.Frustum.Contains(world));
    }

    [Fact]
    public void The_camera_found_as_main_prefers_the_tagged_one()
    {
        var cam = MakeCamera();
        var engine = cam.Engine;
        Assert.Same(cam, Camera.Main(engine));
        var tagged = engine.Scenes.Active.CreateObject("Tagged");
        tagged.Tag = Camera.MainCameraTag;
        var second = tagged.AddComponent<Camera>();
        Assert.Same(second, Camera.Main(engine));
    }

    [Fact]
    public void A_point_behind_the_camera_has_a_negative_depth()
    {
        var cam = MakeCamera();
        Assert.True(cam.WorldToScreenPoint(new Vector3(0f, 0f, -20f)).Z < 0f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_ray_through_a_pixel_passes_the_point_seen_there(bool orthographic)
    {
        var cam = MakeCamera(c =>
        {
            c.Orthographic = orthographic;
            c.Transform.Position = new Vector3(2f, 8f, -6f);
            c.Transform.EulerAngles = new Vector3(35f, 20f, 0f);
        });
        var world = new Vector3(3f, 0.5f, 4f);
        var pixel = cam.WorldToScreenPoint(world);
        var (origin, direction) = cam.ScreenPointToRay(new Vector2(pixel.X, pixel.Y));

        // Projecting toPoint onto the direction gives the nearest point on the ray's line. The dot
        // product is a distance only for a unit direction, hence the length check below.
        var toPoint = world - origin;
        var closest = origin + direction * Vector3.Dot(toPoint, direction);
        Assert.Equal(0f, Vector3.Distance(world, closest), 1e-3f);
        Assert.Equal(1f, direction.Length(), 1e-5f);
    }

    [Fact]
    public void The_view_and_projection_matrices_agree_with_the_screen_conversion()
    {
        var cam = MakeCamera(c => c.Transform.EulerAngles = new Vector3(10f, 30f, 0f));
        var world = new Vector3(1f, 2f, 5f);
        // Vector4.Transform treats the vector as a row, so the view matrix stands on the left and
        // applies first.
        var clip = Vector4.Transform(new Vector4(world, 1f), cam.ViewMatrix * cam.ProjectionMatrix(Screen.X / Screen.Y));
        var pixel = cam.WorldToScreenPoint(world);

        // Maps −1..1 to pixels: 0 becomes 0.5 · 540 = 270.
        Assert.Equal((clip.X / clip.W + 1f) * 0.5f * Screen.X, pixel.X, 1e-2f);
        Assert.InRange(clip.Z / clip.W, 0f, 1f);
        // The camera's right is the right of the picture.
        var right = cam.WorldToScreenPoint(cam.Transform.Position + cam.Transform.Forward * 5f + cam.Transform.Right);
        Assert.True(right.X > Screen.X / 2f);
    }
}
