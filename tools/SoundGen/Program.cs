// Synthesises the game's short sound effects as 16-bit mono WAV files, deterministically, so the committed files
// can always be made again from these recipes:
//     dotnet run --project tools/SoundGen -- content/sounds
// Every sound is short and soft: gentle attacks, exponential decays, nothing above a few kHz of brightness.

const int sampleRate = 22050;

if (args.Length != 1 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine("usage: SoundGen OUTPUT_FOLDER");
    return 2;
}
var folder = args[0];
Directory.CreateDirectory(folder);

var sounds = new (string Name, float[] Samples)[]
{
    ("click", Click()),
    ("cut", Cut()),
    ("paint", Paint()),
    ("fail", Fail()),
    ("win", Win()),
};
foreach (var (name, samples) in sounds)
{
    var path = Path.Combine(folder, name + ".wav");
    WriteWav(path, samples);
    Console.WriteLine($"{path}: {samples.Length / (float)sampleRate:0.00} s");
}
return 0;

// A round pop: a sine dropping from 880 to 440 Hz with a 4 ms attack and a fast decay.
static float[] Click()
{
    var s = new float[(int)(0.09f * sampleRate)];
    double phase = 0;
    for (int i = 0; i < s.Length; i++)
    {
        float t = i / (float)sampleRate;
        double f = 440 + 440 * Math.Exp(-t * 60);
        phase += 2 * Math.PI * f / sampleRate;
        s[i] = (float)Math.Sin(phase) * Envelope(t, 0.004f, 28f) * 0.55f;
    }
    return s;
}

// A zip: a rising buzz (soft triangle wave, 220 to 900 Hz) with a breath of filtered noise.
static float[] Cut()
{
    var s = new float[(int)(0.22f * sampleRate)];
    var noise = new Noise(7);
    double phase = 0;
    float low = 0;
    for (int i = 0; i < s.Length; i++)
    {
        float t = i / (float)sampleRate;
        double f = 220 + 680 * (t / 0.22);
        phase += f / sampleRate;
        float tri = (float)(4 * Math.Abs(phase - Math.Floor(phase + 0.5)) - 1);
        low += 0.25f * (noise.Next() - low);
        s[i] = (tri * 0.35f + low * 0.5f) * Envelope(t, 0.01f, 12f) * 0.6f;
    }
    return s;
}

// A splash: low-passed noise whose brightness falls as it fades, with a short wet bubble on top.
static float[] Paint()
{
    var s = new float[(int)(0.35f * sampleRate)];
    var noise = new Noise(11);
    float low = 0;
    double phase = 0;
    for (int i = 0; i < s.Length; i++)
    {
        float t = i / (float)sampleRate;
        float cutoff = 0.35f * MathF.Exp(-t * 8) + 0.03f;
        low += cutoff * (noise.Next() - low);
        double f = 300 + 500 * Math.Exp(-t * 25);
        phase += 2 * Math.PI * f / sampleRate;
        float bubble = (float)Math.Sin(phase) * MathF.Exp(-t * 30) * 0.4f;
        s[i] = (low * 1.6f + bubble) * Envelope(t, 0.006f, 9f) * 0.6f;
    }
    return s;
}

// A thud: a deep sine falling from 140 to 45 Hz with a muffled knock of noise at the start.
static float[] Fail()
{
    var s = new float[(int)(0.45f * sampleRate)];
    var noise = new Noise(3);
    float low = 0;
    double phase = 0;
    for (int i = 0; i < s.Length; i++)
    {
        float t = i / (float)sampleRate;
        double f = 45 + 95 * Math.Exp(-t * 14);
        phase += 2 * Math.PI * f / sampleRate;
        low += 0.08f * (noise.Next() - low);
        float knock = low * MathF.Exp(-t * 40) * 1.5f;
        s[i] = ((float)Math.Sin(phase) * 0.8f + knock) * Envelope(t, 0.003f, 7f) * 0.7f;
    }
    return s;
}

// A short rising chime: C5, E5, G5, C6 one after another, each a sine with a soft octave partial, ringing on.
static float[] Win()
{
    var s = new float[(int)(0.9f * sampleRate)];
    double[] notes = [523.25, 659.25, 783.99, 1046.5];
    for (int n = 0; n < notes.Length; n++)
    {
        int start = (int)(n * 0.09f * sampleRate);
        for (int i = start; i < s.Length; i++)
        {
            float t = (i - start) / (float)sampleRate;
            double w = 2 * Math.PI * notes[n] * t;
            float tone = (float)(Math.Sin(w) + 0.25 * Math.Sin(2 * w));
            s[i] += tone * Envelope(t, 0.005f, 5f) * 0.2f;
        }
    }
    return s;
}

// A linear attack of the given seconds, then an exponential decay of the given rate per second.
static float Envelope(float t, float attack, float decay) =>
    t < attack ? t / attack : MathF.Exp(-(t - attack) * decay);

static void WriteWav(string path, float[] samples)
{
    using var stream = File.Create(path);
    using var w = new BinaryWriter(stream);
    int dataBytes = samples.Length * 2;
    w.Write("RIFF"u8);
    w.Write(36 + dataBytes);
    w.Write("WAVE"u8);
    w.Write("fmt "u8);
    w.Write(16);
    w.Write((short)1);       // PCM
    w.Write((short)1);       // mono
    w.Write(sampleRate);
    w.Write(sampleRate * 2);       // bytes per second
    w.Write((short)2);       // bytes per frame
    w.Write((short)16);      // bits per sample
    w.Write("data"u8);
    w.Write(dataBytes);
    // Fade the last 5 ms so no sound ends on a click.
    int fade = sampleRate / 200;
    for (int i = 0; i < samples.Length; i++)
    {
        float v = samples[i];
        int left = samples.Length - 1 - i;
        if (left < fade)
            v *= left / (float)fade;
        w.Write((short)Math.Clamp(MathF.Round(v * 32767f), -32767f, 32767f));
    }
}

// A small fixed-seed white-noise source in -1..1, so the files come out the same on every machine.
internal sealed class Noise(uint seed)
{
    private uint state = seed * 2654435761u + 1;

    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (float)uint.MaxValue * 2f - 1f;
    }
}
