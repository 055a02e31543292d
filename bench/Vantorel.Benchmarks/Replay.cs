/*
 * Reads the draw script twice: first for the window's size and background, because the window must
 * be open before fonts and textures can be loaded, then to load those and turn the other lines
 * into Ops. The frame loop runs the Ops in script order through Do and times each pass in thread
 * CPU. The median goes out in the wording that ChildResult.DrawSubmitMicroseconds searches for. A
 * line is a kind letter, then a space and its fields if it has any.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Vantorel.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Vantorel.Benchmarks;

/// <summary>
/// A frame of the game replayed by plain Raylib calls: the calls the game's painter made for one frame,
/// read from the script the game wrote, made again every frame with nothing of the engine in between. What
/// the game spends above this is what its own drawing code costs.
/// </summary>
internal static class Replay
{
    private readonly record struct Op(char Kind, float[] F, int[] I, Color Color);

    public static int Run(string script, int frames)
    {
        var lines = File.ReadAllLines(script);
        int width = 540, height = 960;
        var background = new Color(0, 0, 0, 255);
        foreach (var l in lines)
        {
            if (l.StartsWith("W ", StringComparison.Ordinal)) { var p = l.Split(' '); width = Int(p[1]); height = Int(p[2]); }
            if (l.StartsWith("Z ", StringComparison.Ordinal)) background = ParseColor(l[2..]);
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        RL.InitWindow(width, height, "replay");
        RL.SetTargetFPS(60);

        var fonts = new Dictionary<int, Font>();
        var textures = new Dictionary<int, Texture2D>();
        var ops = new List<Op>();
        foreach (var l in lines)
        {
            char k = l[0];
            var rest = l.Length > 2 ? l[2..] : "";
            switch (k)
            {
                case 'W' or 'Z': break;
                case 'F':
                {
                    // The limit of four keeps spaces in the path, which is the last field, after
                    // the id, the size and the code points.
                    var p = rest.Split(' ', 4);
                    var cps = p[2].Split(',').Select(Int).ToArray();
                    var font = RL.LoadFontEx(p[3], Int(p[1]), cps, cps.Length);
                    // The texture is changed through the ref, so the font struct is stored only
                    // after this, with its mipmap count up to date.
                    RL.GenTextureMipmaps(ref font.Texture);
                    RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                    fonts[Int(p[0])] = font;
                    break;
                }
                case 'X':
                {
                    var p = rest.Split(' ', 2);
                    var t = RL.LoadTexture(p[1]);
                    RL.GenTextureMipmaps(ref t);
                    RL.SetTextureFilter(t, TextureFilter.Trilinear);
                    RL.SetTextureWrap(t, TextureWrap.Clamp);
                    textures[Int(p[0])] = t;
                    break;
                }
                default:
                {
                    // A comma marks a colour, looked for in the last field only; the fields
                    // without a comma become the numbers.
                    var p = rest.Length == 0 ? [] : rest.Split(' ');
                    var color = p.Length > 0 && p[^1].Contains(',') ? ParseColor(p[^1]) : default;
                    var nums = p.Where(x => !x.Contains(',')).ToArray();
                    ops.Add(new Op(k, nums.Select(x => float.Parse(x, CultureInfo.InvariantCulture)).ToArray(),
                        nums.Select(x => (int)float.Parse(x, CultureInfo.InvariantCulture)).ToArray(), color));
                    break;
                }
            }
        }

        var times = new List<double>();
        for (int n = 0; n < frames && !RL.WindowShouldClose(); n++)
        {
            double start = ThreadCpuMicroseconds();
            RL.BeginDrawing();
            RL.ClearBackground(background);
            foreach (var op in ops) Do(op, fonts, textures);
            // Flushes the batch inside the timed span; otherwise EndDrawing would submit the
            // queued vertices after the clock was read.
            Rlgl.DrawRenderBatchActive();
            times.Add(ThreadCpuMicroseconds() - start);
            RL.EndDrawing();
        }
        RL.CloseWindow();
        // Drops the first 60 frames as warm-up, so a run needs more than 60. Of 600, 540 remain
        // and the one at index 270 is printed.
        var steady = times.Skip(60).OrderBy(t => t).ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Draw submit: median {steady[steady.Count / 2]:F0} µs over {steady.Count} frames."));
        return 0;
    }

    /// <summary>
    /// Works on Raylib's current state, so order matters: S to s, P to p and B to E are pairs, and
    /// K and U apply to the V lines after them.
    /// </summary>
    private static void Do(in Op op, Dictionary<int, Font> fonts, Dictionary<int, Texture2D> textures)
    {
        var f = op.F;
        switch (op.Kind)
        {
            case 'C': Rlgl.DisableBackfaceCulling(); break;
            case 'c': Rlgl.EnableBackfaceCulling(); break;
            case 'S': RL.BeginScissorMode(op.I[0], op.I[1], op.I[2], op.I[3]); break;
            case 's': RL.EndScissorMode(); break;
            // Turns about the point (f[0], f[1]): vertices are shifted so that it is the origin,
            // rotated, then shifted back. With the pivot at (100, 50) and 90 degrees, (110, 50)
            // becomes (10, 0), then (0, 10), then (100, 60).
            case 'P':
                Rlgl.PushMatrix();
                Rlgl.Translatef(f[0], f[1], 0);
                Rlgl.Rotatef(f[2], 0, 0, 1);
                Rlgl.Translatef(-f[0], -f[1], 0);
                break;
            case 'p': Rlgl.PopMatrix(); break;
            case 'T':
                if (textures.TryGetValue(op.I[0], out var tex))
                    RL.DrawTexturePro(tex, new Rectangle(f[1], f[2], f[3], f[4]), new Rectangle(f[5], f[6], f[7], f[8]), Vector2.Zero, 0, op.Color);
                break;
            // Id 0 means no texture. The matching E has to carry the same id, as it unsets the
            // texture only when its own is not 0.
            case 'B':
                if (op.I[0] != 0 && textures.TryGetValue(op.I[0], out var bt)) Rlgl.SetTexture(bt.Id);
                Rlgl.Begin(DrawMode.Triangles);
                break;
            case 'K': Rlgl.Color4ub(op.Color.R, op.Color.G, op.Color.B, op.Color.A); break;
            case 'U': Rlgl.TexCoord2f(f[0], f[1]); break;
            case 'V': Rlgl.Vertex2f(f[0], f[1]); break;
            case 'E':
                Rlgl.End();
                if (op.I[0] != 0) Rlgl.SetTexture(0);
                break;
            case 'R': RL.DrawRectangleRec(new Rectangle(f[0], f[1], f[2], f[3]), op.Color); break;
            case 'O': RL.DrawRectangleRounded(new Rectangle(f[0], f[1], f[2], f[3]), f[4], op.I[5], op.Color); break;
            case 'L': RL.DrawRectangleRoundedLinesEx(new Rectangle(f[0], f[1], f[2], f[3]), f[4], op.I[5], f[6], op.Color); break;
            case 'G': RL.DrawRing(new Vector2(f[0], f[1]), f[2], f[3], f[4], f[5], op.I[6], op.Color); break;
            case 'Y': RL.DrawTextCodepoint(fonts[op.I[0]], op.I[1], new Vector2(f[2], f[3]), f[4], op.Color); break;
        }
    }

    private static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);

    private static Color ParseColor(string s)
    {
        var c = s.Split(',').Select(x => (byte)Int(x)).ToArray();
        return new Color(c[0], c[1], c[2], c[3]);
    }

    private static double ThreadCpuMicroseconds() => ThreadClock.CpuMicroseconds();
}
