using System.Numerics;
using Vantorel.Art.Rendering;
using static Vantorel.Art.Rendering.Colours;

namespace Vantorel.Art;

/// <summary>
/// Every interface picture on the game's night-blue stage, at the half size the game shows it (smaller where it
/// would not fit its cell), each labelled with its file name: one PNG to judge the set together without starting
/// the game.
/// </summary>
public static class ContactSheet
{
    private const int Cell = 250, LabelHeight = 34, Gap = 14, Columns = 6;

    public static void Write(IReadOnlyList<(Picture Picture, Surface Surface)> drawn, Fonts fonts, string file)
    {
        // Each picture goes into the first row with room for it; wide pictures take two cells.
        var slots = new List<(int Col, int Row, int Span)>();
        var used = new List<int>();
        foreach (var (picture, _) in drawn)
        {
            var span = picture.Width >= picture.Height * 1.8 ? 2 : 1;
            var row = used.FindIndex(n => n + span <= Columns);
            if (row < 0) { used.Add(0); row = used.Count - 1; }
            slots.Add((used[row], row, span));
            used[row] += span;
        }
        var rows = used.Count;
        var width = Gap + Columns * (Cell + Gap);
        var height = Gap + rows * (Cell + LabelHeight + Gap);
        var sheet = new Surface(width, height);
        sheet.Fill(_ => -1, Paints.Vertical(0, height, Hex(0x0B1533), Hex(0x1B3470)));

        for (var i = 0; i < drawn.Count; i++)
        {
            var (picture, surface) = drawn[i];
            var (c, r, span) = slots[i];
            var cellW = span * Cell + (span - 1) * Gap;
            var x0 = Gap + c * (Cell + Gap);
            var y0 = Gap + r * (Cell + LabelHeight + Gap);
            // The game draws the pictures at about half size, so the sheet does too.
            var shrink = Math.Max(2, (int)MathF.Ceiling(Math.Max(picture.Width / (float)cellW, picture.Height / (float)Cell)));
            var w = picture.Width / shrink;
            var h = picture.Height / shrink;
            sheet.Fill(Shape.RoundRect(x0, y0, cellW, Cell, 18), Hex(0xFFFFFF, 0.04f));
            sheet.Draw(surface, x0 + (cellW - w) / 2, y0 + (Cell - h) / 2, shrink);
            var label = Text.Make(fonts.Regular, picture.Name, 17, new Vector2(x0 + cellW / 2f, y0 + Cell + 24), pad: 2);
            sheet.Fill(label.Shape, Hex(0xC9D4F2));
        }
        sheet.Save(file);
    }
}
