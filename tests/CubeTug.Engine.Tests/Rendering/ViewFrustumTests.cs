using System.Numerics;
using CubeTug.Engine.Raylib;

namespace CubeTug.Engine.Tests.Rendering;

public class ViewFrustumTests
{
    // a portrait view from the origin along +z: at z = 10 it is 3.25 wide to each side and 5.77 high
    static ViewFrustum Portrait()
    {
        var f = new ViewFrustum();
        f.Set(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, 540f / 960f, 0.3f, 100f);
        return f;
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0.1f, true)]
    [InlineData(0f, 0f, -5f, 1f, false)]        // behind the camera
    [InlineData(0f, 0f, -0.5f, 1f, true)]       // reaches past the near plane
    [InlineData(0f, 0f, 150f, 10f, false)]      // beyond the far plane
    [InlineData(0f, 0f, 105f, 10f, true)]       // straddles it
    [InlineData(3.75f, 0f, 10f, 0.4f, false)]   // 0.48 right of the right plane
    [InlineData(3.75f, 0f, 10f, 0.6f, true)]
    [InlineData(-3.75f, 0f, 10f, 0.4f, false)]
    [InlineData(-3.75f, 0f, 10f, 0.6f, true)]
    [InlineData(0f, 6.5f, 10f, 0.5f, false)]    // 0.63 above the top plane
    [InlineData(0f, 6.5f, 10f, 0.7f, true)]
    [InlineData(0f, -6.5f, 10f, 0.5f, false)]
    [InlineData(5f, 0f, 10f, 0.5f, false)]      // within the height but the view is narrow
    public void A_sphere_is_drawn_unless_it_lies_wholly_outside_one_plane(float x, float y, float z, float radius, bool inside)
    {
        Assert.Equal(inside, Portrait().Intersects(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void A_turned_camera_keeps_what_lies_ahead_of_it()
    {
        var f = new ViewFrustum();
        f.Set(new Vector3(5f, 2f, 0f), new Vector3(-2f, 0f, 0f), Vector3.UnitY, 60f, 1f, 0.3f, 100f);
        Assert.True(f.Intersects(new Vector3(0f, 2f, 0f), 0.1f));
        Assert.False(f.Intersects(new Vector3(10f, 2f, 0f), 0.1f));
        Assert.False(f.Intersects(new Vector3(0f, 2f, 8f), 0.1f));
    }
}
