
namespace Sundra.Tests;

public sealed class WindowPlacementTests
{
    [Theory]
    // A laptop with a panel at the bottom: the item's home at the bottom must stay on the screen.
    [InlineData(0, 0, 1366, 728, 360, 640)]
    [InlineData(0, 27, 1920, 1053, 531, 944)]
    [InlineData(1920, 0, 3840, 2160, 1089, 1936)]
    [InlineData(0, 0, 1080, 1920, 972, 1728)]
    [InlineData(0, 0, 1280, 1024, 513, 912)]
    public void The_window_is_the_largest_9_by_16_size_within_nine_tenths_of_the_work_area_centred(int x, int y, int w, int h, int width, int height)
    {
        var area = new PixelRect(x, y, w, h);

        PixelRect fit = WindowPlacement.Fit(area);

        Assert.Equal((width, height), (fit.Width, fit.Height));
        Assert.Equal(9 * fit.Height, 16 * fit.Width);
        Assert.True(fit.Width <= w * WindowPlacement.Share && fit.Height <= h * WindowPlacement.Share);
        Assert.True(area.Holds(fit));
        Assert.InRange(fit.CenterX - area.CenterX, -1, 1);
        Assert.InRange(fit.CenterY - area.CenterY, -1, 1);
    }

    private static readonly PixelRect Left = new(0, 0, 1920, 1040);
    private static readonly PixelRect Right = new(1920, 0, 1280, 984);

    public static TheoryData<PixelRect?, int, PixelRect> Starts => new()
    {
        // Remembered on the second monitor: it opens there again.
        { new PixelRect(2200, 100, 450, 800), 0, new PixelRect(2200, 100, 450, 800) },
        // Nothing remembered: fitted on the monitor it opened on.
        { null, 1, WindowPlacement.Fit(Right) },
        // That monitor is gone: fitted on the one it opened on.
        { new PixelRect(3500, 100, 450, 800), 0, WindowPlacement.Fit(Left) },
        // Remembered larger than the monitor it is on now (a smaller screen since): fitted.
        { new PixelRect(2000, 0, 600, 1100), 1, WindowPlacement.Fit(Right) },
        // Across two monitors, whole on neither: fitted.
        { new PixelRect(1700, 100, 450, 800), 0, WindowPlacement.Fit(Left) },
        { new PixelRect(10, 10, 0, 800), 0, WindowPlacement.Fit(Left) },
        // Too small to play in (a file edited by hand, a window shrunk to nothing): fitted.
        { new PixelRect(10, 10, 1, 1), 0, WindowPlacement.Fit(Left) },
        { new PixelRect(10, 10, 1000, WindowPlacement.MinHeight - 1), 0, WindowPlacement.Fit(Left) },
        { new PixelRect(10, 10, WindowPlacement.MinWidth - 1, 800), 0, WindowPlacement.Fit(Left) },
        // The smallest kept.
        { new PixelRect(10, 10, WindowPlacement.MinWidth, WindowPlacement.MinHeight), 0, new PixelRect(10, 10, WindowPlacement.MinWidth, WindowPlacement.MinHeight) },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void At_start_the_remembered_place_is_kept_only_while_a_monitor_holds_it_whole(PixelRect? remembered, int current, PixelRect expected) =>
        Assert.Equal(expected, WindowPlacement.Choose(remembered, [Left, Right], current));

    [Fact]
    public void A_window_moved_onto_a_smaller_monitor_is_fitted_to_it_and_one_that_fits_stays_put()
    {
        var big = new PixelRect(1950, 100, 540, 960);
        var small = new PixelRect(1950, 20, 450, 800);

        Assert.Equal(WindowPlacement.Fit(Right), WindowPlacement.Refit(big, Right));
        Assert.Null(WindowPlacement.Refit(small, Right));
    }

    [Theory]
    [InlineData("12,-30,513,912", true)]
    [InlineData("", false)]
    [InlineData("12,30,513", false)]
    [InlineData("12,30,0,912", false)]
    [InlineData("a,b,c,d", false)]
    public void The_remembered_place_reads_back_and_a_damaged_one_is_ignored(string stored, bool valid)
    {
        var prefs = new MemoryPreferences();
        prefs.SetString(WindowPlacement.PreferenceKey, stored);

        PixelRect? read = WindowPlacement.Load(prefs);

        Assert.Equal(valid, read is not null);
        if (read is PixelRect r)
        {
            WindowPlacement.Save(prefs, r);
            Assert.Equal(stored, prefs.GetString(WindowPlacement.PreferenceKey, ""));
        }
    }
}
