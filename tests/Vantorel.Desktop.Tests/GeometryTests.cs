using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.Raylib;

namespace Vantorel.Desktop.Tests;

/// <summary>The arithmetic between the canvas and the window, which every click and every pixel goes through.</summary>
public sealed class GeometryTests
{
    [Theory]
    [InlineData(Layout.Portrait, 540, 960, 0.5f, 0, 0)]
    [InlineData(Layout.Portrait, 1080, 1920, 1f, 0, 0)]
    [InlineData(Layout.Portrait, 800, 960, 0.5f, 130, 0)]      // wide window: bars left and right
    [InlineData(Layout.Portrait, 540, 1200, 0.5f, 0, 120)]     // tall window: bars above and below
    [InlineData(Layout.Portrait, 1920, 1080, 0.5625f, 656.25f, 0)]
    [InlineData(Layout.Landscape, 1920, 1080, 1f, 0, 0)]
    [InlineData(Layout.Landscape, 1280, 720, 0.6666667f, 0, 0)]
    [InlineData(Layout.Landscape, 1920, 1200, 1f, 0, 60)]     // a 16:10 monitor: thin bars above and below
    [InlineData(Layout.Landscape, 1280, 1024, 0.6666667f, 0, 152)]
    [InlineData(Layout.Landscape, 1366, 768, 0.7111111f, 0.3333f, 0)]
    public void The_canvas_is_scaled_to_fit_and_centred(Layout layout, float w, float h, float scale, float ox, float oy)
    {
        var lb = Letterbox.Fit(w, h, layout);
        Assert.Equal(scale, lb.Scale, 4);
        Assert.Equal(ox, lb.OffsetX, 3);
        Assert.Equal(oy, lb.OffsetY, 3);
    }

    [Fact]
    public void A_window_point_maps_back_to_the_canvas_and_a_bar_maps_to_nothing()
    {
        var lb = Letterbox.Fit(800, 960, Layout.Portrait);
        Assert.Equal(new Vector2(540, 960), lb.ToCanvas(new Vector2(400, 480)));
        Assert.Equal(new Vector2(0, 0), lb.ToCanvas(new Vector2(130, 0)));
        Assert.Null(lb.ToCanvas(new Vector2(129, 480)));
        Assert.Null(lb.ToCanvas(new Vector2(670, 480)));
        var back = lb.ToWindow(540, 960);
        Assert.Equal(new Vector2(400, 480), back);
    }

    [Fact]
    public void A_landscape_canvas_maps_its_far_corner_and_refuses_the_bars()
    {
        var lb = Letterbox.Fit(1920, 1200, Layout.Landscape);
        Assert.Equal(new Vector2(1919, 1079), lb.ToCanvas(new Vector2(1919, 1139)));
        Assert.Null(lb.ToCanvas(new Vector2(960, 59)));
        Assert.Null(lb.ToCanvas(new Vector2(960, 1141)));
    }

    [Theory]
    [InlineData(LayoutChoice.Auto, 1280, 720, Layout.Landscape)]
    [InlineData(LayoutChoice.Auto, 720, 1280, Layout.Portrait)]
    [InlineData(LayoutChoice.Auto, 800, 800, Layout.Portrait)]     // a square is not wider than tall
    [InlineData(LayoutChoice.Auto, 801, 800, Layout.Landscape)]
    [InlineData(LayoutChoice.Portrait, 1920, 1080, Layout.Portrait)]
    [InlineData(LayoutChoice.Landscape, 540, 960, Layout.Landscape)]
    public void The_design_follows_the_window_shape_unless_the_setting_pins_one(LayoutChoice choice, float w, float h, Layout expected) =>
        Assert.Equal(expected, Layouts.ForWindow(choice, w, h));

    [Fact]
    public void Preserve_aspect_fits_the_picture_inside_its_box()
    {
        Assert.Equal(new Rect(10, 35, 100, 50), Painter.Fit(new Rect(10, 10, 100, 100), 200, 100));
        Assert.Equal(new Rect(35, 10, 50, 100), Painter.Fit(new Rect(10, 10, 100, 100), 100, 200));
    }

    [Fact]
    public void A_radial_fill_sweeps_clockwise_from_the_top_along_the_edge()
    {
        var r = new Rect(0, 0, 100, 100);
        var quarter = Painter.RadialOutline(r, 0.25f, clockwise: true);
        Assert.Equal(new Vector2(50, 0), Round(quarter[0]));      // top centre
        Assert.Equal(new Vector2(100, 0), Round(quarter[1]));     // top-right corner
        Assert.Equal(new Vector2(100, 50), Round(quarter[^1]));   // right centre: a quarter turn
        var back = Painter.RadialOutline(r, 0.25f, clockwise: false);
        Assert.Equal(new Vector2(0, 50), Round(back[^1]));        // left centre the other way round
        var full = Painter.RadialOutline(r, 1f, clockwise: true);
        Assert.Equal(6, full.Count);                              // start, four corners, back at the start
        Assert.Equal(Round(full[0]), Round(full[^1]));
    }

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));
}
