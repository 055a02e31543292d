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
    internal DrawScript? script { get; set; }

    public void Paint(Runtime runtime, Letterbox lb, List<DrawItem> items)
    {
        _lb = lb;
        _scissor = null;
        var metrics = runtime.services.fonts;
        // Rotated quads and fans may wind either way; nothing here is 3-D, so nothing needs culling.
        Rlgl.DisableBackfaceCulling();
        script?.Line('C');
        foreach (var item in items)
        {
            Clip(item.clip);
            bool rotated = item.rotation != 0;
            if (rotated)
            {
                var w = lb.ToWindow(item.rect);
                float px = w.x + w.width * item.pivotX, py = w.y + w.height * item.pivotY;
                script?.Line('P', px, py, -item.rotation);
                Rlgl.PushMatrix();
                Rlgl.Translatef(px, py, 0);
                // The engine turns counter-clockwise for a positive angle; Rlgl turns clockwise on a y-down screen.
                Rlgl.Rotatef(-item.rotation, 0, 0, 1);
                Rlgl.Translatef(-px, -py, 0);
            }
            switch (item.graphic)
            {
                case Image img when img.sprite is not null: DrawSprite(img, item); break;
                case Image img: DrawShape(img, item); break;
                case RawImage raw when raw.texture is not null: DrawRaw(raw, item); break;
                case Text text: DrawText(text, item, metrics); break;
            }
            if (rotated)
            {
                Rlgl.PopMatrix();
                script?.Line('p');
            }
        }
        DrawFocus(runtime, items);
        DrawCaret(runtime, items, metrics);
        Clip(null, end: true);
        Rlgl.EnableBackfaceCulling();
        script?.Line('c');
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
        var want = _lb.canvas;
        if (clip is Rect c) want = want.Intersect(_lb.ToWindow(c));
        int x0 = (int)MathF.Floor(want.x), y0 = (int)MathF.Floor(want.y);
        int x1 = (int)MathF.Ceiling(want.xMax), y1 = (int)MathF.Ceiling(want.yMax);
        var snapped = new Rect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        if (_scissor == snapped) return;
        if (_scissor is not null) EndScissor();
        RL.BeginScissorMode(x0, y0, (int)snapped.width, (int)snapped.height);
        script?.Line('S', x0, y0, (int)snapped.width, (int)snapped.height);
        _scissor = snapped;
    }

    private void EndScissor()
    {
        RL.EndScissorMode();
        script?.Line('s');
    }

    // ---- pictures ----

    private void DrawSprite(Image img, DrawItem item)
    {
        var sprite = img.sprite!;
        if (textures.Get(sprite.texture) is not Raylib_cs.Texture2D tex) return;
        var src = sprite.rect;
        var dest = img.preserveAspect ? Fit(item.rect, src.width, src.height) : item.rect;
        float fill = Math.Clamp(img.fillAmount, 0, 1);
        switch (img.fillMethod)
        {
            case FillMethod.Horizontal:
                if (fill <= 0) return;
                dest = dest with { width = dest.width * fill };
                src = src with { width = src.width * fill };
                break;
            case FillMethod.Vertical:
                // Fills from the bottom up, as a level gauge does.
                if (fill <= 0) return;
                dest = new Rect(dest.x, dest.y + dest.height * (1 - fill), dest.width, dest.height * fill);
                src = new Rect(src.x, src.y + src.height * (1 - fill), src.width, src.height * fill);
                break;
            case FillMethod.Radial360 when fill < 1:
                if (fill <= 0) return;
                DrawRadialTexture(tex, src, _lb.ToWindow(dest), fill, img.fillClockwise, item.tint);
                return;
        }
        DrawTextureQuad(tex, src, _lb.ToWindow(dest), item.tint);
    }

    private void DrawRaw(RawImage raw, DrawItem item)
    {
        var t = raw.texture!;
        if (textures.Get(t) is not Raylib_cs.Texture2D tex) return;
        var dest = raw.preserveAspect ? Fit(item.rect, t.width, t.height) : item.rect;
        DrawTextureQuad(tex, new Rect(0, 0, t.width, t.height), _lb.ToWindow(dest), item.tint);
    }

    /// <summary>The largest rectangle of the given aspect ratio centred inside <paramref name="box"/>.</summary>
    internal static Rect Fit(Rect box, float w, float h)
    {
        if (w <= 0 || h <= 0 || box.width <= 0 || box.height <= 0) return box;
        float s = Math.Min(box.width / w, box.height / h);
        float fw = w * s, fh = h * s;
        return new Rect(box.x + (box.width - fw) / 2, box.y + (box.height - fh) / 2, fw, fh);
    }

    private void DrawTextureQuad(Raylib_cs.Texture2D tex, Rect src, Rect dest, Color tint)
    {
        var c = ToRaylib(tint);
        script?.Line('T', tex.Id, src.x, src.y, src.width, src.height, dest.x, dest.y, dest.width, dest.height, c);
        RL.DrawTexturePro(tex, new Raylib_cs.Rectangle(src.x, src.y, src.width, src.height),
            new Raylib_cs.Rectangle(dest.x, dest.y, dest.width, dest.height), Vector2.Zero, 0, c);
    }

    /// <summary>
    /// The picture cut as a pie from the top: a fan of triangles from the centre to the rectangle's edge,
    /// with a vertex at every corner the sweep passes, so the cut follows the picture's outline exactly.
    /// </summary>
    private void DrawRadialTexture(Raylib_cs.Texture2D tex, Rect src, Rect dest, float fill, bool clockwise, Color tint)
    {
        var pts = RadialOutline(dest, fill, clockwise);
        var c = ToRaylib(tint);
        float cx = dest.centerX, cy = dest.centerY;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(Raylib_cs.DrawMode.Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        script?.Line('B', tex.Id);
        script?.Line('K', c);
        for (int i = 0; i + 1 < pts.Count; i++)
        {
            Vertex(tex, src, dest, cx, cy);
            Vertex(tex, src, dest, pts[i].X, pts[i].Y);
            Vertex(tex, src, dest, pts[i + 1].X, pts[i + 1].Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        script?.Line('E', tex.Id);
    }

    private void Vertex(Raylib_cs.Texture2D tex, Rect src, Rect dest, float x, float y)
    {
        float u = (src.x + (x - dest.x) / dest.width * src.width) / tex.Width;
        float v = (src.y + (y - dest.y) / dest.height * src.height) / tex.Height;
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(x, y);
        script?.Line('U', u, v);
        script?.Line('V', x, y);
    }

    /// <summary>Points on the rectangle's edge from the top centre, sweeping <paramref name="fill"/> of a turn.</summary>
    internal static List<Vector2> RadialOutline(Rect r, float fill, bool clockwise)
    {
        float hw = r.width / 2, hh = r.height / 2;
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
            pts.Add(new Vector2(r.centerX + dx * t, r.centerY + dy * t));
        }
        return pts;
    }

    // ---- panels and rings ----

    private void DrawShape(Image img, DrawItem item)
    {
        if (!img.drawPanel) return;
        var r = _lb.ToWindow(item.rect);
        if (r.width <= 0 || r.height <= 0) return;
        float s = _lb.scale;
        if (img.fillMethod == FillMethod.Radial360)
        {
            DrawRing(img, r, s, item.tint);
            return;
        }
        float radius = Math.Min(img.cornerRadius * s, Math.Min(r.width, r.height) / 2);
        var look = LookFactor(img.color, item.tint);

        if (img.shadow > 0 && item.tint.a > 0)
        {
            // A soft drop shadow: a few widening, fading layers below the panel.
            float off = img.shadow * s;
            for (int i = 3; i >= 1; i--)
            {
                float grow = off * 0.35f * i;
                var sr = new Rect(r.x - grow / 2, r.y + off - grow / 2 + off * 0.2f, r.width + grow, r.height + grow);
                Rounded(sr, radius + grow / 2, new Color(0, 0, 0, 0.13f * item.tint.a));
            }
        }

        if (img.gradientBottom is Color bottom) RoundedGradient(r, radius, item.tint, Clamp(bottom * look));
        else Rounded(r, radius, item.tint);

        if (img.outlineWidth > 0 && img.outlineColor.a > 0)
        {
            float t = Math.Max(1, img.outlineWidth * s);
            var oc = Clamp(img.outlineColor * look);
            // Raylib draws an outline outside the rectangle it is given; inset it so the line lies inside the panel.
            var inner = new Rect(r.x + t, r.y + t, r.width - 2 * t, r.height - 2 * t);
            if (inner.width > 0 && inner.height > 0)
            {
                float ir = Math.Max(0, radius - t);
                RoundedLines(inner, Roundness(inner, ir), Segments(ir), t, ToRaylib(oc));
            }
        }
    }

    private void DrawRing(Image img, Rect r, float s, Color tint)
    {
        float fill = Math.Clamp(img.fillAmount, 0, 1);
        if (fill <= 0) return;
        float outer = Math.Min(r.width, r.height) / 2;
        float inner = Math.Max(0, outer - img.ringThickness * s);
        // Raylib's angles run clockwise on screen from the right; the ring starts at the top (-90°).
        float sweep = fill * 360f;
        float start = img.fillClockwise ? -90f : -90f - sweep;
        int segments = Math.Max(12, (int)(sweep / 3));
        RL.DrawRing(new Vector2(r.centerX, r.centerY), inner, outer, start, start + sweep, segments, ToRaylib(tint));
        script?.Line('G', r.centerX, r.centerY, inner, outer, start, start + sweep, segments, ToRaylib(tint));
    }

    private void Rounded(Rect r, float radius, Color color)
    {
        if (color.a <= 0) return;
        var rec = ToRaylib(r);
        if (radius <= 0.5f)
        {
            RL.DrawRectangleRec(rec, ToRaylib(color));
            script?.Line('R', r.x, r.y, r.width, r.height, ToRaylib(color));
        }
        else
        {
            RL.DrawRectangleRounded(rec, Roundness(r, radius), Segments(radius), ToRaylib(color));
            script?.Line('O', r.x, r.y, r.width, r.height, Roundness(r, radius), Segments(radius), ToRaylib(color));
        }
    }

    private void RoundedLines(Rect r, float roundness, int segments, float thick, Raylib_cs.Color color)
    {
        RL.DrawRectangleRoundedLinesEx(ToRaylib(r), roundness, segments, thick, color);
        script?.Line('L', r.x, r.y, r.width, r.height, roundness, segments, thick, color);
    }

    /// <summary>A rounded panel fading from top to bottom: Raylib has no rounded gradient, so build the fan here.</summary>
    private void RoundedGradient(Rect r, float radius, Color top, Color bottom)
    {
        var outline = RoundedOutline(r, radius);
        float cx = r.centerX, cy = r.centerY;
        Rlgl.Begin(Raylib_cs.DrawMode.Triangles);
        script?.Line('B', 0);
        for (int i = 0; i < outline.Count; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Count];
            GradientVertex(cx, cy, r, top, bottom);
            GradientVertex(a.X, a.Y, r, top, bottom);
            GradientVertex(b.X, b.Y, r, top, bottom);
        }
        Rlgl.End();
        script?.Line('E', 0);
    }

    private void GradientVertex(float x, float y, Rect r, Color top, Color bottom)
    {
        var c = ToRaylib(Color.Lerp(top, bottom, Math.Clamp((y - r.y) / r.height, 0, 1)));
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(x, y);
        script?.Line('K', c);
        script?.Line('V', x, y);
    }

    /// <summary>The outline of a rounded rectangle, corner arcs included, going round once.</summary>
    internal static List<Vector2> RoundedOutline(Rect r, float radius)
    {
        radius = Math.Clamp(radius, 0, Math.Min(r.width, r.height) / 2);
        var pts = new List<Vector2>();
        int seg = radius < 1 ? 0 : Segments(radius);
        (float cx, float cy, float from)[] corners =
        [
            (r.xMax - radius, r.y + radius, -90f),
            (r.xMax - radius, r.yMax - radius, 0f),
            (r.x + radius, r.yMax - radius, 90f),
            (r.x + radius, r.y + radius, 180f),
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
        Math.Clamp(2 * radius / Math.Max(1e-3f, Math.Min(r.width, r.height)), 0, 1);

    private static int Segments(float radius) => Math.Clamp((int)(radius / 3), 4, 32);

    /// <summary>What the control's look multiplied the design colour by, to apply to the panel's other colours.</summary>
    private static Color LookFactor(Color design, Color tint)
    {
        static float F(float d, float t) => d > 0.001f ? t / d : 1f;
        return new Color(F(design.r, tint.r), F(design.g, tint.g), F(design.b, tint.b), F(design.a, tint.a));
    }

    // ---- text ----

    private void DrawText(Text text, DrawItem item, IFontMetrics metrics)
    {
        if (item.tint.a <= 0 || text.text.Length == 0) return;
        var block = text.Layout(metrics);
        if (text.shadowColor.a > 0)
        {
            var sc = ToRaylib(text.shadowColor with { a = text.shadowColor.a * item.tint.a });
            foreach (var g in block.glyphs)
            {
                float d = Math.Max(2f, g.size * 0.05f);
                Glyph(g, g.x + d, g.y + d, sc);
            }
        }
        var c = ToRaylib(item.tint);
        foreach (var g in block.glyphs) Glyph(g, g.x, g.y, c);
    }

    private void Glyph(PlacedGlyph g, float x, float y, Raylib_cs.Color color)
    {
        // Each glyph goes where the engine's layout put it; Raylib's own advances are never used.
        var at = _lb.ToWindow(x, y);
        RL.DrawTextCodepoint(fonts.For(g.bold), g.codepoint, at, g.size * _lb.scale, color);
        script?.Line('Y', g.bold ? 1 : 0, g.codepoint, at.X, at.Y, g.size * _lb.scale, color);
    }

    // ---- focus ring and caret ----

    private void DrawFocus(Runtime runtime, List<DrawItem> items)
    {
        var focus = runtime.ui.keyboardFocus;
        if (focus is null || !focus.hasFocus || !focus.gameObject.drawnInHierarchy) return;
        Clip(ClipOf(items, focus.gameObject, null));
        var wr = focus.gameObject.worldRect;
        // A layer over the whole screen has no edge to point at: a ring would only run round the letterbox.
        if (wr.x <= 0 && wr.y <= 0 && wr.xMax >= runtime.canvasRect.width && wr.yMax >= runtime.canvasRect.height) return;
        float grow = FocusGap + FocusWidth;
        var ring = new Rect(wr.x - grow, wr.y - grow, wr.width + 2 * grow, wr.height + 2 * grow);
        float radius = (focus.look as Image)?.cornerRadius ?? 0;
        var r = _lb.ToWindow(ring);
        float t = Math.Max(2, FocusWidth * _lb.scale);
        float ir = Math.Max(0, (radius + FocusGap) * _lb.scale);
        var inner = new Rect(r.x + t, r.y + t, r.width - 2 * t, r.height - 2 * t);
        RoundedLines(inner, Roundness(inner, ir), Segments(ir), t, ToRaylib(FocusColor));
    }

    private void DrawCaret(Runtime runtime, List<DrawItem> items, IFontMetrics metrics)
    {
        var field = runtime.ui.focusedField;
        if (field is null || !field.isFocused || !field.gameObject.drawnInHierarchy) return;
        if (field.caretClock % 1f >= 0.5f) return; // blinks: half a second on, half off
        var label = field.textComponent;
        if (label is null || !label.gameObject.drawnInHierarchy) return;
        var at = CaretPlace(label, field.text, metrics);
        Clip(ClipOf(items, null, label));
        var r = _lb.ToWindow(at);
        RL.DrawRectangleRec(ToRaylib(r), ToRaylib(label.color));
        script?.Line('R', r.x, r.y, r.width, r.height, ToRaylib(label.color));
    }

    /// <summary>The clip of the first item of that object or graphic (a loop, not a query: it runs every frame).</summary>
    private static Rect? ClipOf(List<DrawItem> items, GameObject? owner, Graphic? graphic)
    {
        foreach (var i in items)
            if (owner is not null ? i.graphic.gameObject == owner : i.graphic == graphic) return i.clip;
        return null;
    }

    /// <summary>Where the caret stands: just after the last glyph of the field's text, or where its first would go.</summary>
    internal static Rect CaretPlace(Text label, string typed, IFontMetrics metrics)
    {
        var block = label.Layout(metrics);
        var box = label.gameObject.worldRect;
        float size = block.fontSize;
        float width = Math.Max(3f, size * 0.07f);
        if (block.glyphs.Count > 0)
        {
            var last = block.glyphs[^1];
            float x = last.x + metrics.Advance(last.codepoint, last.bold, last.size);
            // Trailing blanks take room the layout trims from the line's end.
            for (int i = typed.Length - 1; i >= 0 && typed[i] == ' '; i--) x += metrics.Advance(' ', last.bold, last.size);
            return new Rect(x + width * 0.5f, last.y, width, last.size);
        }
        int col = (int)label.alignment % 3, row = (int)label.alignment / 3;
        float cx = col switch { 0 => box.x, 1 => box.centerX, _ => box.xMax - width };
        float cy = row switch { 0 => box.y, 1 => box.centerY - size / 2, _ => box.yMax - size };
        return new Rect(cx, cy, width, size);
    }

    // ---- colours ----

    private static Color Clamp(Color c) =>
        new(Math.Clamp(c.r, 0, 1), Math.Clamp(c.g, 0, 1), Math.Clamp(c.b, 0, 1), Math.Clamp(c.a, 0, 1));

    internal static Raylib_cs.Color ToRaylib(Color c) => new(
        (byte)Math.Round(Math.Clamp(c.r, 0, 1) * 255), (byte)Math.Round(Math.Clamp(c.g, 0, 1) * 255),
        (byte)Math.Round(Math.Clamp(c.b, 0, 1) * 255), (byte)Math.Round(Math.Clamp(c.a, 0, 1) * 255));

    private static Raylib_cs.Rectangle ToRaylib(Rect r) => new(r.x, r.y, r.width, r.height);
}
