using Brimvale.Game.Platform;

// Draws the game's icon in the colours of its menu: a rounded dark square, the title's gold as a gun sight (a
// ring with four ticks and a centre dot) above the orange rule of the menu, edges smoothed by 4x4 sampling.
//   dotnet run --project tools/IconMaker -- [OUT.png] [SIZE]     (default content/icon.png, 256)
string output = args.Length > 0 ? args[0] : Path.Combine("content", "icon.png");
int size = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 256;

var navy = (r: 0.09f, g: 0.12f, b: 0.17f);
var gold = (r: 1.0f, g: 0.82f, b: 0.25f);
var orange = (r: 0.95f, g: 0.60f, b: 0.22f);

var rgba = new byte[size * size * 4];
const int Samples = 4;
for (int y = 0; y < size; y++)
{
    for (int x = 0; x < size; x++)
    {
        float r = 0, g = 0, b = 0, a = 0;
        for (int sy = 0; sy < Samples; sy++)
        for (int sx = 0; sx < Samples; sx++)
        {
            // Coordinates from -1 to 1 with y up.
            float u = ((x + (sx + 0.5f) / Samples) / size) * 2f - 1f;
            float v = 1f - ((y + (sy + 0.5f) / Samples) / size) * 2f;
            if (!InRoundedSquare(u, v, 0.94f, 0.22f)) continue;
            var c = navy;
            float d = MathF.Sqrt(u * u + v * v);
            if (MathF.Abs(v + 0.80f) < 0.035f && MathF.Abs(u) < 0.62f) c = orange;              // the menu's rule, below
            if (MathF.Abs(d - 0.56f) < 0.075f) c = gold;                                          // sight ring
            bool tickX = MathF.Abs(v) < 0.045f && MathF.Abs(u) > 0.30f && MathF.Abs(u) < 0.84f;
            bool tickY = MathF.Abs(u) < 0.045f && MathF.Abs(v) > 0.30f && (v > 0 ? v < 0.84f : v > -0.72f);
            if (tickX || tickY) c = gold;                                                          // four ticks
            if (d < 0.09f) c = gold;                                                               // centre dot
            r += c.r; g += c.g; b += c.b; a += 1f;
        }
        int i = (y * size + x) * 4;
        float n = Samples * Samples;
        // Premultiplied by coverage, then un-premultiplied: smooth edges against any background.
        rgba[i] = a > 0 ? (byte)(255 * r / a) : (byte)0;
        rgba[i + 1] = a > 0 ? (byte)(255 * g / a) : (byte)0;
        rgba[i + 2] = a > 0 ? (byte)(255 * b / a) : (byte)0;
        rgba[i + 3] = (byte)(255 * a / n);
    }
}
Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(output))!);
File.WriteAllBytes(output, PngWriter.Encode(size, size, rgba));
Console.WriteLine("icon written to " + output + " (" + size + "x" + size + ")");
return 0;

static bool InRoundedSquare(float u, float v, float half, float radius)
{
    float qx = MathF.Abs(u) - (half - radius), qy = MathF.Abs(v) - (half - radius);
    if (qx <= 0 || qy <= 0) return MathF.Abs(u) <= half && MathF.Abs(v) <= half;
    return qx * qx + qy * qy <= radius * radius;
}
