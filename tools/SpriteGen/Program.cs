// Draws the interface's sprites as PNG files, deterministically, so the committed images can always be made again:
//     dotnet run --project tools/SpriteGen -- content/ui
// Every shape is drawn from a signed distance (pixels, negative inside) with one pixel of smoothing at its edge.
// Panels and buttons are white with a grey lip along their bottom edge, so one sprite tinted by the image colour
// gives any candy colour a rounded, pressed-sugar look. Sizes match the rectangles the templates draw them in (in
// reference pixels of the 1920 x 1080 canvas), so round corners stay round.
using StbImageWriteSharp;

if (args.Length != 1 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine("usage: SpriteGen OUTPUT_FOLDER");
    return 2;
}
var folder = args[0];
Directory.CreateDirectory(folder);

var sprites = new (string Name, int W, int H, Func<float, float, Rgba> Pixel)[]
{
    ("circle", 256, 256, Lipped(256, 256, 12f, (x, y) => Circle(x, y, 128f, 128f, 127f))),
    ("dot", 64, 64, Plain((x, y) => Circle(x, y, 32f, 32f, 31f))),
    ("knob", 128, 128, Knob),
    ("star", 256, 256, Lipped(256, 256, 14f, (x, y) => Star(x, y, 128f, 134f, 122f, 0.48f, 16f))),
    ("panel", 900, 640, Lipped(900, 640, 16f, (x, y) => RoundedBox(x, y, 900f, 640f, 64f))),
    ("panel_small", 900, 520, Lipped(900, 520, 16f, (x, y) => RoundedBox(x, y, 900f, 520f, 64f))),
    ("panel_settings", 820, 720, Lipped(820, 720, 16f, (x, y) => RoundedBox(x, y, 820f, 720f, 64f))),
    ("panel_title", 900, 240, Lipped(900, 240, 14f, (x, y) => RoundedBox(x, y, 900f, 240f, 80f))),
    ("button_wide", 560, 160, Lipped(560, 160, 14f, (x, y) => RoundedBox(x, y, 560f, 160f, 80f))),
    ("button", 380, 120, Lipped(380, 120, 12f, (x, y) => RoundedBox(x, y, 380f, 120f, 60f))),
    ("pill", 300, 120, Lipped(300, 120, 12f, (x, y) => RoundedBox(x, y, 300f, 120f, 60f))),
    ("switch_on", 200, 90, Track(new Rgba(0.25f, 0.80f, 0.56f, 1f))),
    ("switch_off", 200, 90, Track(new Rgba(0.72f, 0.69f, 0.77f, 1f))),
    ("icon_restart", 128, 128, Plain(RestartArrow)),
    ("icon_settings", 128, 128, Plain(Gear)),
    ("icon_close", 128, 128, Plain(Cross)),
    ("hand", 160, 200, Plain(Hand)),
    ("arrow", 96, 128, Plain(Chevron)),
    ("arrow_left", 96, 128, Plain((x, y) => Chevron(96f - x, y))),
    ("bar", 440, 40, Plain((x, y) => RoundedBox(x, y, 440f, 40f, 20f))),
};
foreach (var (name, w, h, pixel) in sprites)
{
    var path = Path.Combine(folder, name + ".png");
    WritePng(path, w, h, pixel);
    Console.WriteLine($"{path}: {w} x {h}");
}
return 0;

// Coverage of a pixel by a shape from its signed distance at the pixel's centre.
static float Coverage(float d) => Math.Clamp(0.5f - d, 0f, 1f);

static float Circle(float x, float y, float cx, float cy, float r) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

// A box of w x h with its top left at (0, 0), shrunk by half a pixel so the outer pixels stay smooth.
static float RoundedBox(float x, float y, float w, float h, float r)
{
    float hx = w / 2f - 0.5f, hy = h / 2f - 0.5f;
    float qx = MathF.Abs(x - w / 2f) - (hx - r), qy = MathF.Abs(y - h / 2f) - (hy - r);
    float outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
    return outside + MathF.Min(MathF.Max(qx, qy), 0f) - r;
}

static float Segment(float x, float y, float ax, float ay, float bx, float by)
{
    float px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
    float t = Math.Clamp((px * dx + py * dy) / (dx * dx + dy * dy), 0f, 1f);
    float ex = px - dx * t, ey = py - dy * t;
    return MathF.Sqrt(ex * ex + ey * ey);
}

// Signed distance to a polygon (even-odd inside test).
static float Polygon(float x, float y, (float X, float Y)[] p)
{
    float d = float.MaxValue;
    bool inside = false;
    for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
    {
        d = MathF.Min(d, Segment(x, y, p[j].X, p[j].Y, p[i].X, p[i].Y));
        if ((p[i].Y > y) != (p[j].Y > y) && x < (p[j].X - p[i].X) * (y - p[i].Y) / (p[j].Y - p[i].Y) + p[i].X)
            inside = !inside;
    }
    return inside ? -d : d;
}

// A five-pointed star with rounded tips: a sharper star grown by the rounding radius.
static float Star(float x, float y, float cx, float cy, float outer, float innerRatio, float round)
{
    var points = new (float X, float Y)[10];
    for (int i = 0; i < 10; i++)
    {
        float a = -MathF.PI / 2f + i * MathF.PI / 5f;
        float r = (i % 2 == 0 ? outer : outer * innerRatio) - round;
        points[i] = (cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
    }
    return Polygon(x, y, points) - round;
}

// A circular arrow: three quarters of a ring, ending in an arrowhead pointing along the turn.
static float RestartArrow(float x, float y)
{
    const float cx = 64f, cy = 66f, r = 36f, half = 9f;
    float dx = x - cx, dy = y - cy;
    float angle = MathF.Atan2(dy, dx);
    // The gap of the ring faces up and to the right (from -80 to -10 degrees, y pointing down).
    float from = -80f * MathF.PI / 180f, to = -10f * MathF.PI / 180f;
    float ring;
    if (angle > from && angle < to)
    {
        float e1x = cx + r * MathF.Cos(from), e1y = cy + r * MathF.Sin(from);
        float e2x = cx + r * MathF.Cos(to), e2y = cy + r * MathF.Sin(to);
        float d1 = MathF.Sqrt((x - e1x) * (x - e1x) + (y - e1y) * (y - e1y));
        float d2 = MathF.Sqrt((x - e2x) * (x - e2x) + (y - e2y) * (y - e2y));
        ring = MathF.Min(d1, d2) - half;
    }
    else
    {
        ring = MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - r) - half;
    }
    // The head sits on the ring's end at -80 degrees and points on into the gap (clockwise on screen).
    float ex = cx + r * MathF.Cos(from), ey = cy + r * MathF.Sin(from);
    float tx = -MathF.Sin(from), ty = MathF.Cos(from);
    float nx = MathF.Cos(from), ny = MathF.Sin(from);
    var head = new (float X, float Y)[]
    {
        (ex - tx * 2f + nx * 24f, ey - ty * 2f + ny * 24f),
        (ex - tx * 2f - nx * 24f, ey - ty * 2f - ny * 24f),
        (ex + tx * 28f, ey + ty * 28f),
    };
    float arrow = Polygon(x, y, head) - 3f;
    return MathF.Min(ring, arrow);
}

// A gear: a disc with eight rounded teeth and a round hole.
static float Gear(float x, float y)
{
    const float cx = 64f, cy = 64f;
    float dx = x - cx, dy = y - cy;
    float body = MathF.Sqrt(dx * dx + dy * dy) - 38f;
    float teeth = float.MaxValue;
    for (int i = 0; i < 8; i++)
    {
        float a = i * MathF.PI / 4f;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        // The tooth in its own frame: along (c, s), a rounded box from the body out to radius 54.
        float u = dx * c + dy * s - 44f, v = -dx * s + dy * c;
        teeth = MathF.Min(teeth, RoundedBox(u + 12f, v + 10f, 24f, 20f, 5f));
    }
    float hole = 17f - MathF.Sqrt(dx * dx + dy * dy);
    return MathF.Max(MathF.Min(body, teeth), hole);
}

// A hand pointing up with its index finger, as a finger touching the screen: a rounded palm, the raised finger, the
// thumb out to the left and the folded fingers as knuckles along the palm's top.
static float Hand(float x, float y)
{
    float palm = RoundedBox(x - 30f, y - 92f, 104f, 96f, 30f);
    float finger = Segment(x, y, 66f, 28f, 66f, 110f) - 17f;
    float thumb = Segment(x, y, 34f, 150f, 14f, 112f) - 14f;
    float knuckles = MathF.Min(Segment(x, y, 98f, 96f, 98f, 120f) - 15f, Segment(x, y, 124f, 104f, 124f, 124f) - 13f);
    return MathF.Min(MathF.Min(palm, finger), MathF.Min(thumb, knuckles));
}

// A chevron pointing right, with rounded ends; mirrored it points left.
static float Chevron(float x, float y) =>
    MathF.Min(Segment(x, y, 28f, 24f, 68f, 64f), Segment(x, y, 68f, 64f, 28f, 104f)) - 13f;

static float Cross(float x, float y) =>
    MathF.Min(Segment(x, y, 36f, 36f, 92f, 92f), Segment(x, y, 92f, 36f, 36f, 92f)) - 11f;

// White, alpha from the shape.
static Func<float, float, Rgba> Plain(Func<float, float, float> shape) => (x, y) => new Rgba(1f, 1f, 1f, Coverage(shape(x, y)));

// White face over a grey lip: the face is the shape lifted by the lip's height.
static Func<float, float, Rgba> Lipped(int w, int h, float lip, Func<float, float, float> shape) => (x, y) =>
{
    float outer = Coverage(shape(x, y));
    if (outer <= 0f)
        return default;
    float face = Coverage(shape(x, y + lip));
    float shade = 0.80f + 0.20f * face;
    // A soft sheen across the top third of the face.
    float sheen = 1f - 0.06f * Math.Clamp(y / (h * 0.9f), 0f, 1f);
    float v = shade * (face > 0f ? sheen : 1f);
    return new Rgba(v, v, v, outer);
};

// A switch's track in its own colour, darker along its inner top edge like a groove.
static Func<float, float, Rgba> Track(Rgba color) => (x, y) =>
{
    float d = RoundedBox(x, y, 200f, 90f, 45f);
    float outer = Coverage(d);
    if (outer <= 0f)
        return default;
    float groove = Coverage(RoundedBox(x, y - 6f, 200f, 90f, 45f));
    float v = 0.82f + 0.18f * groove;
    return new Rgba(color.R * v, color.G * v, color.B * v, outer);
};

// The knob of a switch: white with a grey lip.
static Rgba Knob(float x, float y)
{
    float outer = Coverage(Circle(x, y, 64f, 64f, 62f));
    if (outer <= 0f)
        return default;
    float face = Coverage(Circle(x, y + 8f, 64f, 64f, 62f));
    float v = 0.82f + 0.18f * face;
    return new Rgba(v, v, v, outer);
}

static void WritePng(string path, int w, int h, Func<float, float, Rgba> pixel)
{
    // Rows of RGBA bytes from the top, each pixel sampled at its centre.
    var rgba = new byte[h * w * 4];
    int o = 0;
    for (int y = 0; y < h; y++)
    {
        for (int x = 0; x < w; x++)
        {
            var c = pixel(x + 0.5f, y + 0.5f);
            rgba[o++] = ToByte(c.R);
            rgba[o++] = ToByte(c.G);
            rgba[o++] = ToByte(c.B);
            rgba[o++] = ToByte(c.A);
        }
    }
    using var file = File.Create(path);
    new ImageWriter().WritePng(rgba, w, h, ColorComponents.RedGreenBlueAlpha, file);
}

static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

internal readonly record struct Rgba(float R, float G, float B, float A);
