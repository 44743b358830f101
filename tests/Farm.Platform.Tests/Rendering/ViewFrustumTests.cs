/*
 * Checks that a frustum taken from a view-projection matrix agrees with the camera behind it, for
 * points, for spheres and for the converted depth range. Each test gets its camera from
 * PortraitCamera, which sets it up in a headless host, and two of them pass it to ViewProjection,
 * which converts the depth range first when asked. The depth flag given to the frustum has to
 * match the matrix it is built from.
 */
namespace Farm.Platform.Tests.Rendering;

public class ViewFrustumTests
{
    private static readonly Vector2 Screen = new(540f, 960f);

    /// <summary>The game's kind of camera: high behind the origin, looking forward and down.</summary>
    private static Camera PortraitCamera(out HeadlessHost host, float fov = 45f)
    {
        Camera? camera = null;
        host = Fixture.Host(s =>
        {
            var obj = s.CreateObject("Main Camera");
            var eye = new Vector3(0f, 17f, -12.5f);
            obj.Transform.Position = eye;
            obj.Transform.Rotation = Rotations.LookRotation(new Vector3(0f, 0f, 4f) - eye);
            camera = obj.AddComponent<Camera>();
            camera.FieldOfView = fov;
            camera.FarClip = 200f;
        });
        host.Engine.ScreenSize = Screen;
        return camera!;
    }

    private static Matrix4x4 ViewProjection(Camera c, bool gl)
    {
        var p = c.ProjectionMatrix(Screen.X / Screen.Y);
        // Row-vector order, as in System.Numerics: a point goes through the view first and the
        // projection second.
        return c.ViewMatrix * (gl ? ViewFrustum.ToMinusOneToOneDepth(p) : p);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_point_is_inside_exactly_when_the_camera_puts_it_on_screen_in_front(bool glDepth)
    {
        var camera = PortraitCamera(out _);
        var frustum = ViewFrustum.From(ViewProjection(camera, glDepth), zeroToOneDepth: !glDepth);
        var rnd = new GameRandom(5);
        int inside = 0;
        for (int i = 0; i < 2000; i++)
        {
            var p = new Vector3(rnd.Range(-30f, 30f), rnd.Range(-10f, 30f), rnd.Range(-30f, 60f));
            var s = camera.WorldToScreenPoint(p, Screen);
            bool onScreen = s.Z > camera.NearClip && s.Z < camera.FarClip && s.X >= 0f && s.X <= Screen.X && s.Y >= 0f && s.Y <= Screen.Y;
            // Points within a hair of an edge may fall either way.
            bool nearEdge = MathF.Min(MathF.Min(MathF.Abs(s.X), MathF.Abs(s.X - Screen.X)), MathF.Min(MathF.Abs(s.Y), MathF.Abs(s.Y - Screen.Y))) < 0.5f;
            if (nearEdge) continue;
            Assert.True(onScreen == frustum.Contains(p), $"{p}: on screen {onScreen}, screen point {s}");
            if (onScreen) inside++;
        }

        // Keeps the loop from passing on a one-sided sample, where nearly all the points fall
        // inside or nearly all outside.
        Assert.InRange(inside, 50, 1950);
    }

    /// <summary>
    /// Seen from the eye, (0, 30, -20) is behind, and (0, 0, 400) is about 300 units deep, past the
    /// far clip of 200. The sphere at x = -40 with radius 40 reaches the very point the camera
    /// looks at.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 4f, 0.1f, true)]
    [InlineData(0f, 30f, -20f, 1f, false)]
    [InlineData(-40f, 0f, 4f, 1f, false)]
    [InlineData(-40f, 0f, 4f, 40f, true)]
    [InlineData(0f, 0f, 400f, 5f, false)]
    public void Spheres_touching_the_view_are_kept_and_those_wholly_outside_are_not(float x, float y, float z, float radius, bool kept)
    {
        var camera = PortraitCamera(out _);
        var frustum = ViewFrustum.From(ViewProjection(camera, gl: true));
        Assert.Equal(kept, frustum.Intersects(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void Converting_the_depth_range_maps_near_to_minus_one_and_far_to_one()
    {
        var camera = PortraitCamera(out _);
        var p = ViewFrustum.ToMinusOneToOneDepth(camera.ProjectionMatrix(0.5625f));
        float Depth(float distance)
        {
            // The camera looks down -Z in view space, so a distance in front of it is a negative
            // Z.
            var clip = Vector4.Transform(new Vector4(0f, 0f, -distance, 1f), p);
            return clip.Z / clip.W;
        }

        Assert.Equal(-1f, Depth(camera.NearClip), 3);
        Assert.Equal(1f, Depth(camera.FarClip), 3);
        Assert.True(Depth(10f) < Depth(20f));
    }
}
