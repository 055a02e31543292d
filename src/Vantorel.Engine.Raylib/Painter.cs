using System.Numerics;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Vantorel.Engine.Raylib;

/// <summary>
/// Draws one frame's draw list into the window: pictures, panels, rings and text, scaled from the
/// reference canvas through the letterbox, clipped to the canvas and to masks, with the focus ring and
/// the caret of the focused field on top.
/// </summary>
internal sealed class Painter(RaylibFonts fonts, TextureCache textures)
{
    public static readonly Color FocusColor = Color.Rgb(255, 200, 60);
    private const float FocusWidth = 6f;
    private const float FocusGap = 6f;

    private Rect? _scissor;
    private Letterbox _lb;

    /// <summary>When a benchmark asks: every Raylib call of the frame is written here too.</summary>
    internal DrawScript? Script { get; set; }

    public void Paint(Runtime runtime, Letterbox lb, List<DrawItem> items)
    {
        _lb = lb;
        _scissor = null;
        var metrics = runtime.Services.Fonts;
        // Rotated quads and fans may wind either way; nothing here is 3-D, so nothing needs culling.
        Rlgl.DisableBackfaceCulling();
        Script?.Line('C');
        foreach (var item in items)
        {
            Clip(item.Clip);
            bool rotated = item.Rotation != 0;
            if (rotated)
            {
                var w = lb.ToWindow(item.Rect);
                float px = w.X + w.Width * item.PivotX, py = w.Y + w.Height * item.PivotY;
                Script?.Line('P', px, py, -item.Rotation);
                Rlgl.PushMatrix();
                Rlgl.Translatef(px, py, 0);
                // The engine turns counter-clockwise for a positive angle; Rlgl turns clockwise on a y-down screen.
                Rlgl.Rotatef(-item.Rotation, 0, 0, 1);
                Rlgl.Translatef(-px, -py, 0);
            }
            switch (item.Graphic)
            {
                case Image img when img.Sprite is not null: DrawSprite(img, item); break;
                case Image img: DrawShape(img, item); break;
                case RawImage raw when raw.Texture is not null: DrawRaw(raw, item); break;
                case Text text: DrawText(text, item, metrics); break;
            }
            if (rotated)
            {
                Rlgl.PopMatrix();
                Script?.Line('p');
            }
        }
        DrawFocus(runtime, items);
        DrawCaret(runtime, items, metrics);
        Clip(null, end: true);
        Rlgl.EnableBackfaceCulling();
        Script?.Line('c');
    }

    // ---- clipping ----

    private void Clip(Rect? clip, bool end = false)
    {
        if (end)
        {
            if (_scissor is not null) EndScissor();
            _scissor = null;
            return;
        }
        // Nothing is ever drawn on the letterbox bars: every item is clipped to the canvas as well.
        var want = _lb.Canvas;
        if (clip is Rect c) want = want.Intersect(_lb.ToWindow(c));
        int x0 = (int)MathF.Floor(want.X), y0 = (int)MathF.Floor(want.Y);
        int x1 = (int)MathF.Ceiling(want.XMax), y1 = (int)MathF.Ceiling(want.YMax);
        var snapped = new Rect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        if (_scissor == snapped) return;
        if (_scissor is not null) EndScissor();
        RL.BeginScissorMode(x0, y0, (int)snapped.Width, (int)snapped.Height);
        Script?.Line('S', x0, y0, (int)snapped.Width, (int)snapped.Height);
        _scissor = snapped;
    }

    private void EndScissor()
    {
        RL.EndScissorMode();
        Script?.Line('s');
    }

    // ---- pictures ----

    private void DrawSprite(Image img, DrawItem item)
    {
        var sprite = img.Sprite!;
        if (textures.Get(sprite.Texture) is not Raylib_cs.Texture2D tex) return;
        var src = sprite.Rect;
        var dest = img.PreserveAspect ? Fit(item.Rect, src.Width, src.Height) : item.Rect;
        float fill = Math.Clamp(img.FillAmount, 0, 1);
        switch (img.FillMethod)
        {
            case FillMethod.Horizontal:
                if (fill <= 0) return;
                dest = dest with { Width = dest.Width * fill };
                src = src with { Width = src.Width * fill };
                break;
            case FillMethod.Vertical:
                // Fills from the bottom up, as a level gauge does.
                if (fill <= 0) return;
                dest = new Rect(dest.X, dest.Y + dest.Height * (1 - fill), dest.Width, dest.Height * fill);
                src = new Rect(src.X, src.Y + src.Height * (1 - fill), src.Width, src.Height * fill);
                break;
            case FillMethod.Radial360 when fill < 1:
                if (fill <= 0) return;
                DrawRadialTexture(tex, src, _lb.ToWindow(dest), fill, img.FillClockwise, item.Tint);
                return;
        }
        DrawTextureQuad(tex, src, _lb.ToWindow(dest), item.Tint);
    }

    private void DrawRaw(RawImage raw, DrawItem item)
    {
        var t = raw.Texture!;
        if (textures.Get(t) is not Raylib_cs.Texture2D tex) return;
        var dest = raw.PreserveAspect ? Fit(item.Rect, t.Width, t.Height) : item.Rect;
        DrawTextureQuad(tex, new Rect(0, 0, t.Width, t.Height), _lb.ToWindow(dest), item.Tint);
    }

    /// <summary>The largest rectangle of the given aspect ratio centred inside <paramref name="box"/>.</summary>
    internal static Rect Fit(Rect box, float w, float h)
    {
        if (w <= 0 || h <= 0 || box.Width <= 0 || box.Height <= 0) return box;
        float s = Math.Min(box.Width / w, box.Height / h);
        float fw = w * s, fh = h * s;
        return new Rect(box.X + (box.Width - fw) / 2, box.Y + (box.Height - fh) / 2, fw, fh);
    }

    private void DrawTextureQuad(Raylib_cs.Texture2D tex, Rect src, Rect dest, Color tint)
    {
        var c = ToRaylib(tint);
        Script?.Line('T', tex.Id, src.X, src.Y, src.Width, src.Height, dest.X, dest.Y, dest.Width, dest.Height, c);
        RL.DrawTexturePro(tex, new Raylib_cs.Rectangle(src.X, src.Y, src.Width, src.Height),
            new Raylib_cs.Rectangle(dest.X, dest.Y, dest.Width, dest.Height), Vector2.Zero, 0, c);
    }

    /// <summary>
    /// The picture cut as a pie from the top: a fan of triangles from the centre to the rectangle's edge,
    /// with a vertex at every corner the sweep passes, so the cut follows the picture's outline exactly.
    /// </summary>
    private void DrawRadialTexture(Raylib_cs.Texture2D tex, Rect src, Rect dest, float fill, bool clockwise, Color tint)
    {
        var pts = RadialOutline(dest, fill, clockwise);
        var c = ToRaylib(tint);
        float cx = dest.CenterX, cy = dest.CenterY;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(Raylib_cs.DrawMode.Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Script?.Line('B', tex.Id);
        Script?.Line('K', c);
        for (int i = 0; i + 1 < pts.Count; i++)
        {
            Vertex(tex, src, dest, cx, cy);
            Vertex(tex, src, dest, pts[i].X, pts[i].Y);
            Vertex(tex, src, dest, pts[i + 1].X, pts[i + 1].Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Script?.Line('E', tex.Id);
    }

    private void Vertex(Raylib_cs.Texture2D tex, Rect src, Rect dest, float x, float y)
    {
        float u = (src.X + (x - dest.X) / dest.Width * src.Width) / tex.Width;
        float v = (src.Y + (y - dest.Y) / dest.Height * src.Height) / tex.Height;
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(x, y);
        Script?.Line('U', u, v);
        Script?.Line('V', x, y);
    }

    /// <summary>Points on the rectangle's edge from the top centre, sweeping <paramref name="fill"/> of a turn.</summary>
    internal static List<Vector2> RadialOutline(Rect r, float fill, bool clockwise)
    {
        float hw = r.Width / 2, hh = r.Height / 2;
        float corner = MathF.Atan2(hw, hh);
        float end = fill * MathF.Tau;
        var angles = new List<float> { 0 };
        foreach (var a in new[] { corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner })
            if (a < end) angles.Add(a);
        angles.Add(end);
        var pts = new List<Vector2>(angles.Count);
        foreach (var a in angles)
        {
            // Angle measured from straight up, clockwise on screen (y grows downwards).
            float dx = MathF.Sin(a) * (clockwise ? 1 : -1), dy = -MathF.Cos(a);
            float t = Math.Min(Math.Abs(dx) < 1e-6f ? float.MaxValue : hw / Math.Abs(dx), Math.Abs(dy) < 1e-6f ? float.MaxValue : hh / Math.Abs(dy));
            pts.Add(new Vector2(r.CenterX + dx * t, r.CenterY + dy * t));
        }
        return pts;
    }

    // ---- panels and rings ----

    private void DrawShape(Image img, DrawItem item)
    {
        if (!img.DrawPanel) return;
        var r = _lb.ToWindow(item.Rect);
        if (r.Width <= 0 || r.Height <= 0) return;
        float s = _lb.Scale;
        if (img.FillMethod == FillMethod.Radial360)
        {
            DrawRing(img, r, s, item.Tint);
            return;
        }
        float radius = Math.Min(img.CornerRadius * s, Math.Min(r.Width, r.Height) / 2);
        var look = LookFactor(img.Color, item.Tint);

        if (img.Shadow > 0 && item.Tint.A > 0)
        {
            // A soft drop shadow: a few widening, fading layers below the panel.
            float off = img.Shadow * s;
            for (int i = 3; i >= 1; i--)
            {
                float grow = off * 0.35f * i;
                var sr = new Rect(r.X - grow / 2, r.Y + off - grow / 2 + off * 0.2f, r.Width + grow, r.Height + grow);
                Rounded(sr, radius + grow / 2, new Color(0, 0, 0, 0.13f * item.Tint.A));
            }
        }

        if (img.GradientBottom is Color bottom) RoundedGradient(r, radius, item.Tint, Clamp(bottom * look));
        else Rounded(r, radius, item.Tint);

        if (img.OutlineWidth > 0 && img.OutlineColor.A > 0)
        {
            float t = Math.Max(1, img.OutlineWidth * s);
            var oc = Clamp(img.OutlineColor * look);
            // Raylib draws an outline outside the rectangle it is given; inset it so the line lies inside the panel.
            var inner = new Rect(r.X + t, r.Y + t, r.Width - 2 * t, r.Height - 2 * t);
            if (inner.Width > 0 && inner.Height > 0)
            {
                float ir = Math.Max(0, radius - t);
                RoundedLines(inner, Roundness(inner, ir), Segments(ir), t, ToRaylib(oc));
            }
        }
    }

    private void DrawRing(Image img, Rect r, float s, Color tint)
    {
        float fill = Math.Clamp(img.FillAmount, 0, 1);
        if (fill <= 0) return;
        float outer = Math.Min(r.Width, r.Height) / 2;
        float inner = Math.Max(0, outer - img.RingThickness * s);
        // Raylib's angles run clockwise on screen from the right; the ring starts at the top (-90°).
        float sweep = fill * 360f;
        float start = img.FillClockwise ? -90f : -90f - sweep;
        int segments = Math.Max(12, (int)(sweep / 3));
        RL.DrawRing(new Vector2(r.CenterX, r.CenterY), inner, outer, start, start + sweep, segments, ToRaylib(tint));
        Script?.Line('G', r.CenterX, r.CenterY, inner, outer, start, start + sweep, segments, ToRaylib(tint));
    }

    private void Rounded(Rect r, float radius, Color color)
    {
        if (color.A <= 0) return;
        var rec = ToRaylib(r);
        if (radius <= 0.5f)
        {
            RL.DrawRectangleRec(rec, ToRaylib(color));
            Script?.Line('R', r.X, r.Y, r.Width, r.Height, ToRaylib(color));
        }
        else
        {
            RL.DrawRectangleRounded(rec, Roundness(r, radius), Segments(radius), ToRaylib(color));
            Script?.Line('O', r.X, r.Y, r.Width, r.Height, Roundness(r, radius), Segments(radius), ToRaylib(color));
        }
    }

    private void RoundedLines(Rect r, float roundness, int segments, float thick, Raylib_cs.Color color)
    {
        RL.DrawRectangleRoundedLinesEx(ToRaylib(r), roundness, segments, thick, color);
        Script?.Line('L', r.X, r.Y, r.Width, r.Height, roundness, segments, thick, color);
    }

    /// <summary>A rounded panel fading from top to bottom: Raylib has no rounded gradient, so build the fan here.</summary>
    private void RoundedGradient(Rect r, float radius, Color top, Color bottom)
    {
        var outline = RoundedOutline(r, radius);
        float cx = r.CenterX, cy = r.CenterY;
        Rlgl.Begin(Raylib_cs.DrawMode.Triangles);
        Script?.Line('B', 0);
        for (int i = 0; i < outline.Count; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Count];
            GradientVertex(cx, cy, r, top, bottom);
            GradientVertex(a.X, a.Y, r, top, bottom);
            GradientVertex(b.X, b.Y, r, top, bottom);
        }
        Rlgl.End();
        Script?.Line('E', 0);
    }

    private void GradientVertex(float x, float y, Rect r, Color top, Color bottom)
    {
        var c = ToRaylib(Color.Lerp(top, bottom, Math.Clamp((y - r.Y) / r.Height, 0, 1)));
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(x, y);
        Script?.Line('K', c);
        Script?.Line('V', x, y);
    }

    /// <summary>The outline of a rounded rectangle, corner arcs included, going round once.</summary>
    internal static List<Vector2> RoundedOutline(Rect r, float radius)
    {
        radius = Math.Clamp(radius, 0, Math.Min(r.Width, r.Height) / 2);
        var pts = new List<Vector2>();
        int seg = radius < 1 ? 0 : Segments(radius);
        (float cx, float cy, float from)[] corners =
        [
            (r.XMax - radius, r.Y + radius, -90f),
            (r.XMax - radius, r.YMax - radius, 0f),
            (r.X + radius, r.YMax - radius, 90f),
            (r.X + radius, r.Y + radius, 180f),
        ];
        foreach (var (cx, cy, from) in corners)
        {
            if (seg == 0) { pts.Add(new Vector2(cx, cy)); continue; }
            for (int i = 0; i <= seg; i++)
            {
                float a = (from + 90f * i / seg) * MathF.PI / 180f;
                pts.Add(new Vector2(cx + MathF.Cos(a) * radius, cy + MathF.Sin(a) * radius));
            }
        }
        return pts;
    }

    private static float Roundness(Rect r, float radius) =>
        Math.Clamp(2 * radius / Math.Max(1e-3f, Math.Min(r.Width, r.Height)), 0, 1);

    private static int Segments(float radius) => Math.Clamp((int)(radius / 3), 4, 32);

    /// <summary>What the control's look multiplied the design colour by, to apply to the panel's other colours.</summary>
    private static Color LookFactor(Color design, Color tint)
    {
        static float F(float d, float t) => d > 0.001f ? t / d : 1f;
        return new Color(F(design.R, tint.R), F(design.G, tint.G), F(design.B, tint.B), F(design.A, tint.A));
    }

    // ---- text ----

    private void DrawText(Text text, DrawItem item, IFontMetrics metrics)
    {
        if (item.Tint.A <= 0 || text.Content.Length == 0) return;
        var block = text.Layout(metrics);
        if (text.ShadowColor.A > 0)
        {
            var sc = ToRaylib(text.ShadowColor with { A = text.ShadowColor.A * item.Tint.A });
            foreach (var g in block.Glyphs)
            {
                float d = Math.Max(2f, g.Size * 0.05f);
                Glyph(g, g.X + d, g.Y + d, sc);
            }
        }
        var c = ToRaylib(item.Tint);
        foreach (var g in block.Glyphs) Glyph(g, g.X, g.Y, c);
    }

    private void Glyph(PlacedGlyph g, float x, float y, Raylib_cs.Color color)
    {
        // Each glyph goes where the engine's layout put it; Raylib's own advances are never used.
        var at = _lb.ToWindow(x, y);
        RL.DrawTextCodepoint(fonts.For(g.Bold), g.Codepoint, at, g.Size * _lb.Scale, color);
        Script?.Line('Y', g.Bold ? 1 : 0, g.Codepoint, at.X, at.Y, g.Size * _lb.Scale, color);
    }

    // ---- focus ring and caret ----

    private void DrawFocus(Runtime runtime, List<DrawItem> items)
    {
        var focus = runtime.Ui.KeyboardFocus;
        if (focus is null || !focus.HasFocus || !focus.GameObject.DrawnInHierarchy) return;
        Clip(ClipOf(items, focus.GameObject, null));
        var wr = focus.GameObject.WorldRect;
        // A layer over the whole screen has no edge to point at: a ring would only run round the letterbox.
        if (wr.X <= 0 && wr.Y <= 0 && wr.XMax >= runtime.CanvasRect.Width && wr.YMax >= runtime.CanvasRect.Height) return;
        float grow = FocusGap + FocusWidth;
        var ring = new Rect(wr.X - grow, wr.Y - grow, wr.Width + 2 * grow, wr.Height + 2 * grow);
        float radius = (focus.Look as Image)?.CornerRadius ?? 0;
        var r = _lb.ToWindow(ring);
        float t = Math.Max(2, FocusWidth * _lb.Scale);
        float ir = Math.Max(0, (radius + FocusGap) * _lb.Scale);
        var inner = new Rect(r.X + t, r.Y + t, r.Width - 2 * t, r.Height - 2 * t);
        RoundedLines(inner, Roundness(inner, ir), Segments(ir), t, ToRaylib(FocusColor));
    }

    private void DrawCaret(Runtime runtime, List<DrawItem> items, IFontMetrics metrics)
    {
        var field = runtime.Ui.FocusedField;
        if (field is null || !field.IsFocused || !field.GameObject.DrawnInHierarchy) return;
        if (field.CaretClock % 1f >= 0.5f) return; // blinks: half a second on, half off
        var label = field.TextComponent;
        if (label is null || !label.GameObject.DrawnInHierarchy) return;
        var at = CaretPlace(label, field.Text, metrics);
        Clip(ClipOf(items, null, label));
        var r = _lb.ToWindow(at);
        RL.DrawRectangleRec(ToRaylib(r), ToRaylib(label.Color));
        Script?.Line('R', r.X, r.Y, r.Width, r.Height, ToRaylib(label.Color));
    }

    /// <summary>The clip of the first item of that object or graphic (a loop, not a query: it runs every frame).</summary>
    private static Rect? ClipOf(List<DrawItem> items, GameObject? owner, Graphic? graphic)
    {
        foreach (var i in items)
            if (owner is not null ? i.Graphic.GameObject == owner : i.Graphic == graphic) return i.Clip;
        return null;
    }

    /// <summary>Where the caret stands: just after the last glyph of the field's text, or where its first would go.</summary>
    internal static Rect CaretPlace(Text label, string typed, IFontMetrics metrics)
    {
        var block = label.Layout(metrics);
        var box = label.GameObject.WorldRect;
        float size = block.FontSize;
        float width = Math.Max(3f, size * 0.07f);
        if (block.Glyphs.Count > 0)
        {
            var last = block.Glyphs[^1];
            float x = last.X + metrics.Advance(last.Codepoint, last.Bold, last.Size);
            // Trailing blanks take room the layout trims from the line's end.
            for (int i = typed.Length - 1; i >= 0 && typed[i] == ' '; i--) x += metrics.Advance(' ', last.Bold, last.Size);
            return new Rect(x + width * 0.5f, last.Y, width, last.Size);
        }
        int col = (int)label.Alignment % 3, row = (int)label.Alignment / 3;
        float cx = col switch { 0 => box.X, 1 => box.CenterX, _ => box.XMax - width };
        float cy = row switch { 0 => box.Y, 1 => box.CenterY - size / 2, _ => box.YMax - size };
        return new Rect(cx, cy, width, size);
    }

    // ---- colours ----

    private static Color Clamp(Color c) =>
        new(Math.Clamp(c.R, 0, 1), Math.Clamp(c.G, 0, 1), Math.Clamp(c.B, 0, 1), Math.Clamp(c.A, 0, 1));

    internal static Raylib_cs.Color ToRaylib(Color c) => new(
        (byte)Math.Round(Math.Clamp(c.R, 0, 1) * 255), (byte)Math.Round(Math.Clamp(c.G, 0, 1) * 255),
        (byte)Math.Round(Math.Clamp(c.B, 0, 1) * 255), (byte)Math.Round(Math.Clamp(c.A, 0, 1) * 255));

    private static Raylib_cs.Rectangle ToRaylib(Rect r) => new(r.X, r.Y, r.Width, r.Height);
}
