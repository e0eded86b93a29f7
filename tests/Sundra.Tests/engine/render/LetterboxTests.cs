/*
 * Checks how a picture of fixed aspect is fitted into a window of another shape, and how points
 * pass between window pixels, virtual screen units and the world. Window y grows downwards while
 * virtual and world y grow upwards, so most checks here guard the flip. The size table feeds the
 * geometry and round-trip tests; the others use one fixed case and compare the mapping with the
 * camera's own.
 */
using System.Numerics;

namespace Sundra.Tests;

public sealed class LetterboxTests
{
    public static TheoryData<int, int> WindowSizes => new()
    {
        { 540, 960 },
        { 1080, 1920 },
        { 1280, 1024 },
        { 400, 1000 },
        { 2000, 500 },
        { 541, 961 },
        { 300, 300 },
    };

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void The_picture_keeps_its_aspect_fills_one_side_and_sits_centred(int width, int height)
    {
        var box = new Letterbox(width, height);

        Assert.Equal(Screen.Width / (float)Screen.Height, box.Width / box.Height, 4);
        Assert.True(box.Width <= width + 0.01f && box.Height <= height + 0.01f);
        // One side must fill the window; together with the line above, which forbids overflow,
        // this rules out a picture that is merely small enough.
        Assert.True(MathF.Abs(box.Width - width) < 0.01f || MathF.Abs(box.Height - height) < 0.01f);
        // Offsets are whole pixels, so the far bar may be up to two pixels wider.
        Assert.InRange(width - box.Width - 2 * box.OffsetX, -0.01f, 2f);
        // The lower bound rejects offsets rounded up. With 3.5 pixels to spare, an offset of 1
        // leaves 1.5, which passes, while 2 would leave -0.5.
        Assert.InRange(height - box.Height - 2 * box.OffsetY, -0.01f, 2f);
    }

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void The_virtual_origin_is_the_bottom_left_of_the_picture(int width, int height)
    {
        var box = new Letterbox(width, height);

        // Virtual (0, 0) is at the bottom, so its window y is the offset plus the full height.
        AssertNear(new Vector2(box.OffsetX, box.OffsetY + box.Height), box.VirtualToWindow(Vector2.Zero));
        AssertNear(new Vector2(box.OffsetX + box.Width, box.OffsetY), box.VirtualToWindow(new Vector2(Screen.Width, Screen.Height)));
        AssertNear(new Vector2(0f, Screen.Height), box.WindowToVirtual(new Vector2(box.OffsetX, box.OffsetY)));
    }

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void Window_to_world_and_back_returns_the_same_window_pixel(int width, int height)
    {
        var engine = new GameEngine();
        var cam = new GameObject(engine, "Main Camera");
        cam.Transform.Position = new Vector3(3f, -2f, -10f);
        Camera camera = cam.AddComponent<Camera>();
        camera.orthographicSize = 5f;
        var box = new Letterbox(width, height);

        // A 9 by 9 grid that includes the picture's edges and corners, so an error in offset,
        // scale or flip shows up somewhere.
        for (int i = 0; i <= 8; i++)
            for (int j = 0; j <= 8; j++)
            {
                var window = new Vector2(box.OffsetX + box.Width * i / 8f, box.OffsetY + box.Height * j / 8f);
                Vector3 world = camera.ScreenToWorldPoint(new Vector3(box.WindowToVirtual(window), 0f));
                Vector2 back = box.VirtualToWindow(camera.WorldToScreenPoint(new Vector2(world.X, world.Y)));
                AssertNear(window, back, 1e-2f);
            }

        // The picture's top-left corner is the top-left of the camera's view: y is flipped on the way.
        Vector3 topLeft = camera.ScreenToWorldPoint(new Vector3(box.WindowToVirtual(new Vector2(box.OffsetX, box.OffsetY)), 0f));
        // The camera stands at (3, -2) and sees 5 units up, so the top edge is at y = 3.
        AssertNear(new Vector2(3f - camera.HalfWidth, -2f + 5f), new Vector2(topLeft.X, topLeft.Y), 1e-3f);
    }

    [Fact]
    public void A_click_on_a_bar_is_off_the_picture()
    {
        var box = new Letterbox(1280, 1024);

        Assert.False(box.Shows(new Vector2(10f, 500f)));
        Assert.True(box.Shows(new Vector2(640f, 500f)));
        // Points on a bar are mapped past the edge, not clamped to it, so a caller can still tell
        // which side they fell on.
        Assert.True(box.WindowToVirtual(new Vector2(10f, 500f)).X < 0f);
    }

    [Fact]
    public void The_drawn_view_is_the_cameras_screen_mapping_with_y_flipped()
    {
        var engine = new GameEngine();
        var cam = new GameObject(engine, "Main Camera");
        cam.Transform.Position = new Vector3(-1.5f, 4f, -10f);
        Camera camera = cam.AddComponent<Camera>();
        camera.orthographicSize = 7f;
        var view = WorldView.Of(camera);

        foreach (Vector2 world in new[] { new Vector2(-1.5f, 4f), new Vector2(2f, -3f), new Vector2(-9f, 11f) })
        {
            // WorldToScreenPoint counts y from the bottom and WorldToPixel from the top, hence the
            // subtraction.
            Vector2 screen = camera.WorldToScreenPoint(world);
            AssertNear(new Vector2(screen.X, Screen.Height - screen.Y), view.WorldToPixel(world), 1e-3f);
        }
        // An orthographic size of 7 is half the view's height, so 14 units span the screen; a
        // screen 700 high would give 50 pixels per unit.
        Assert.Equal(Screen.Height * 0.5f / 7f, view.PixelsPerUnit, 4);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
