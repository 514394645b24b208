namespace Balldrop.Game;

/// <summary>
/// Synthesises the game's sound effects by resource path ("Audio/s02") or effect name: short mono PCM,
/// samples from -1 to 1. Each sound is built from a few decaying partials, noise and pitch sweeps.
/// </summary>
public static class SoundArt
{
    public const int SampleRate = 44100;

    private static readonly Dictionary<string, Func<float[]>> Recipes = new(StringComparer.Ordinal)
    {
        ["Audio/s02"] = CoinDing,
        ["Audio/s01_1"] = () => Plink(880f, 0.11f),
        ["Audio/s01_2"] = () => Plink(988f, 0.11f),
        ["Audio/s01_3"] = () => Plink(1175f, 0.11f),
        ["Audio/s06"] = SlotsStart,
        ["Audio/slots_stop"] = SlotsStop,
        ["Audio/spin"] = SpinTicks,
        ["Audio/s05"] = RewardFanfare,
        ["Audio/s03"] = BottomPot,
        ["Audio/s04"] = MovePot,
        [AudioName.BoomExplosion] = Boom,
    };

    public static IReadOnlyCollection<string> KnownResources => Recipes.Keys;

    /// <summary>The resource path behind a name: paths stand for themselves, effect names map through <see cref="AudioName"/>.</summary>
    public static string? ResourceOf(string name)
    {
        if (Recipes.ContainsKey(name)) return name;
        foreach (var (effect, resource) in AudioName.Resources)
        {
            if (effect == name) return resource;
        }

        return null;
    }

    /// <summary>The samples for a resource path or effect name, or nothing for an unknown name.</summary>
    public static float[]? Synthesize(string name)
    {
        var resource = ResourceOf(name);
        return resource is not null && Recipes.TryGetValue(resource, out var make) ? make() : null;
    }

    private static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    /// <summary>Adds a sine partial with an exponential decay starting at <paramref name="start"/> seconds.</summary>
    private static void Partial(float[] s, float start, float freq, float amp, float decay, float freqEnd = -1f, float length = -1f)
    {
        if (freqEnd < 0) freqEnd = freq;
        var i0 = (int)(start * SampleRate);
        var n = length < 0 ? s.Length - i0 : Math.Min(s.Length - i0, (int)(length * SampleRate));
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            var f = freq + (freqEnd - freq) * (i / (float)Math.Max(1, n));
            phase += 2 * Math.PI * f / SampleRate;
            var attack = Math.Min(1f, t / 0.003f);
            s[i0 + i] += (float)Math.Sin(phase) * amp * attack * MathF.Exp(-t / decay);
        }
    }

    private static void Noise(float[] s, float start, float amp, float decay, float length, int seed, float smoothing)
    {
        var rng = new Random(seed);
        var i0 = (int)(start * SampleRate);
        var n = Math.Min(s.Length - i0, (int)(length * SampleRate));
        var low = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            // One-pole low-pass: the larger the smoothing, the darker the rumble.
            low += ((float)rng.NextDouble() * 2 - 1 - low) * (1f - smoothing);
            s[i0 + i] += low * amp * MathF.Exp(-t / decay);
        }
    }

    private static float[] Finish(float[] s, float peak = 0.8f)
    {
        var max = 0f;
        foreach (var v in s) max = Math.Max(max, Math.Abs(v));
        if (max > 0)
        {
            var k = peak / max;
            for (var i = 0; i < s.Length; i++) s[i] *= k;
        }

        // A short fade at the end avoids a click.
        var fade = Math.Min(s.Length, SampleRate / 200);
        for (var i = 0; i < fade; i++) s[s.Length - 1 - i] *= i / (float)fade;
        return s;
    }

    private static float[] CoinDing()
    {
        var s = Buffer(0.45f);
        Partial(s, 0f, 1568f, 0.5f, 0.06f, length: 0.07f);
        Partial(s, 0.06f, 2093f, 0.6f, 0.14f);
        Partial(s, 0.06f, 4186f, 0.18f, 0.06f);
        return Finish(s);
    }

    private static float[] Plink(float freq, float seconds)
    {
        var s = Buffer(seconds);
        Partial(s, 0f, freq, 0.7f, 0.03f, freq * 0.92f);
        Partial(s, 0f, freq * 2.01f, 0.2f, 0.015f);
        Noise(s, 0f, 0.15f, 0.004f, 0.01f, (int)freq, 0.2f);
        return Finish(s, 0.55f);
    }

    private static float[] SlotsStart()
    {
        var s = Buffer(0.7f);
        float[] notes = [523f, 659f, 784f, 1047f, 1319f];
        for (var i = 0; i < notes.Length; i++) Partial(s, i * 0.08f, notes[i], 0.5f, 0.12f);
        return Finish(s);
    }

    private static float[] SlotsStop()
    {
        // Three clunks as the reels lock, a short chord after them.
        var s = Buffer(0.5f);
        for (var i = 0; i < 3; i++)
        {
            Partial(s, i * 0.07f, 220f + 40f * i, 0.6f, 0.03f, 150f);
            Noise(s, i * 0.07f, 0.3f, 0.002f, 0.02f, 17 + i, 0.3f);
        }
        Partial(s, 0.22f, 784f, 0.35f, 0.1f);
        Partial(s, 0.22f, 988f, 0.25f, 0.1f);
        return Finish(s);
    }

    private static float[] SpinTicks()
    {
        // Ticks that slow down like a wheel coming to rest, over the wheel's 4.2 s turn.
        var s = Buffer(4.3f);
        var t = 0f;
        var gap = 0.05f;
        var n = 0;
        while (t < 4.15f)
        {
            Partial(s, t, n % 2 == 0 ? 1400f : 1250f, 0.5f, 0.012f, length: 0.04f);
            Noise(s, t, 0.2f, 0.003f, 0.008f, n, 0.1f);
            t += gap;
            gap *= 1.045f;
            n++;
        }

        return Finish(s, 0.6f);
    }

    private static float[] RewardFanfare()
    {
        var s = Buffer(1.1f);
        float[] notes = [784f, 988f, 1175f, 1568f];
        for (var i = 0; i < notes.Length; i++)
        {
            Partial(s, i * 0.09f, notes[i], 0.45f, 0.25f);
            Partial(s, i * 0.09f, notes[i] * 2, 0.12f, 0.1f);
        }

        Partial(s, 0.36f, 1568f, 0.3f, 0.4f);
        Partial(s, 0.36f, 1976f, 0.25f, 0.4f);
        return Finish(s);
    }

    private static float[] BottomPot()
    {
        var s = Buffer(0.6f);
        Partial(s, 0f, 180f, 0.8f, 0.08f, 90f, 0.2f);
        Partial(s, 0.05f, 1319f, 0.35f, 0.18f);
        Partial(s, 0.05f, 1760f, 0.25f, 0.2f);
        return Finish(s);
    }

    private static float[] MovePot()
    {
        var s = Buffer(0.35f);
        Partial(s, 0f, 420f, 0.6f, 0.12f, 980f);
        Noise(s, 0f, 0.15f, 0.06f, 0.2f, 3, 0.6f);
        return Finish(s, 0.6f);
    }

    private static float[] Boom()
    {
        var s = Buffer(1.0f);
        Noise(s, 0f, 1f, 0.25f, 1.0f, 11, 0.92f);
        Partial(s, 0f, 90f, 0.7f, 0.2f, 40f);
        return Finish(s, 0.85f);
    }
}
