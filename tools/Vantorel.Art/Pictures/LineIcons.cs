using System.Numerics;
using Vantorel.Art.Rendering;
using static Vantorel.Art.Rendering.Colours;
using static Vantorel.Art.Rendering.Shape;

namespace Vantorel.Art.Pictures;

/// <summary>
/// The icon buttons' symbols: white strokes 10 pixels wide with round caps and joins, on a 128-pixel square,
/// centred by eye. The game tints them with the button's colour.
/// </summary>
public static class LineIcons
{
    private const float W = 5; // half the stroke

    public static readonly IReadOnlyDictionary<string, Func<Sdf>> Shapes = new Dictionary<string, Func<Sdf>>
    {
        ["share"] = Share,
        ["camera"] = Camera,
        ["sound_on"] = SoundOn,
        ["sound_off"] = SoundOff,
        ["trash"] = Trash,
        ["back"] = Back,
        ["refresh"] = Refresh,
        ["left"] = () => Polyline(W, V(76, 28), V(44, 64), V(76, 100)),
        ["right"] = () => Polyline(W, V(52, 28), V(84, 64), V(52, 100)),
        ["home"] = Home,
        ["info"] = Info,
        ["cards"] = Cards,
        ["podium"] = Podium,
    };

    public static Surface Icon(string name)
    {
        var s = new Surface(128, 128);
        s.Fill(Shapes[name](), White);
        return s;
    }

    /// <summary>An arrow rising out of an open tray.</summary>
    private static Sdf Share()
    {
        var tray = Intersect(RoundRect(28, 50, 72, 54, 16).Outline(W), p => 62 - p.Y);
        return Union(tray, Circle(V(28, 62), W), Circle(V(100, 62), W),
            Segment(V(64, 80), V(64, 20), W), Polyline(W, V(44, 40), V(64, 20), V(84, 40)));
    }

    private static Sdf Camera() => Union(
        RoundRect(18, 42, 92, 62, 16).Outline(W),
        Polyline(W, V(44, 42), V(51, 28), V(77, 28), V(84, 42)),
        Ring(V(64, 73), 16, W),
        Circle(V(93, 57), 4.5f));

    private static Sdf Speaker(float dx) =>
        Polygon(V(20 + dx, 52), V(36 + dx, 52), V(58 + dx, 32), V(58 + dx, 96), V(36 + dx, 76), V(20 + dx, 76)).Outline(W);

    private static Sdf SoundOn() => Union(Speaker(2),
        Arc(V(60, 64), 20, 50, 130, W),
        Arc(V(60, 64), 38, 45, 135, W));

    private static Sdf SoundOff() => Union(Speaker(6),
        Segment(V(80, 52), V(104, 76), W),
        Segment(V(104, 52), V(80, 76), W));

    private static Sdf Trash() => Union(
        Segment(V(24, 36), V(104, 36), W),
        Polyline(W, V(48, 36), V(52, 21), V(76, 21), V(80, 36)),
        Polyline(W, V(34, 48), V(40, 104), V(88, 104), V(94, 48)),
        Segment(V(56, 58), V(56, 90), W),
        Segment(V(72, 58), V(72, 90), W));

    private static Sdf Back() => Union(
        Segment(V(26, 64), V(102, 64), W),
        Polyline(W, V(56, 34), V(26, 64), V(56, 94)));

    /// <summary>A circular arrow running clockwise, open at the upper right where its head points down the circle.</summary>
    private static Sdf Refresh()
    {
        var c = V(64, 66);
        const float r = 40, start = 75, end = 372;
        var tip = Polar(c, r, end);
        var along = Dir(end + 90); // the way the arrow runs at its end
        var across = Dir(end);     // outwards from the centre
        var head = tip + along * 3;
        return Union(
            Arc(c, r, start, end, W),
            Polyline(W, head - along * 19 + across * 17, head, head - along * 19 - across * 17));
    }

    private static Sdf Home() => Union(
        Polyline(W, V(18, 62), V(64, 22), V(110, 62)),
        Polyline(W, V(34, 52), V(34, 104), V(94, 104), V(94, 52)),
        Polyline(W, V(54, 104), V(54, 80), V(74, 80), V(74, 104)));

    private static Sdf Info() => Union(
        Ring(V(64, 64), 46, W),
        Circle(V(64, 42), 7),
        Segment(V(64, 60), V(64, 88), W));

    /// <summary>Two question cards, one tilted behind the other, a star on the front one.</summary>
    private static Sdf Cards()
    {
        var backCard = RoundRect(24, 26, 50, 70, 10).Turn(V(49, 61), -14);
        var frontCard = RoundRect(52, 34, 52, 72, 10).Turn(V(78, 70), 10);
        return Union(
            backCard.Outline(W).Subtract(frontCard.Grow(W + 3)),
            frontCard.Outline(W),
            Star(V(78, 70), 15, 6.5f, 5).Turn(V(78, 70), 10).Grow(1.5f));
    }

    /// <summary>The three steps as one outline with the joins between them, the winner's star above.</summary>
    private static Sdf Podium() => Union(
        Polygon(V(16, 104), V(16, 68), V(48, 68), V(48, 46), V(80, 46), V(80, 80), V(112, 80), V(112, 104)).Outline(W),
        Segment(V(48, 68), V(48, 104), W),
        Segment(V(80, 80), V(80, 104), W),
        Star(V(64, 24), 13, 5.5f, 5).Grow(1));
}
