using Pelloran.Engine.Audio;

namespace Pelloran.Game.Shell;

/// <summary>
/// The start-up jingle, made in code: a rising arpeggio of bell tones over a soft pad, ending on a held
/// major chord, about three and a half seconds long.
/// </summary>
public static class IntroJingle
{
    public const int Frequency = 44100;

    private static readonly Lazy<AudioClip> Clip = new(Make);

    public static AudioClip Create() => Clip.Value;

    private static AudioClip Make()
    {
        const float length = 3.6f;
        var left = new float[(int)(length * Frequency)];
        var right = new float[left.Length];

        // C major arpeggio up two octaves, then the chord. Times in seconds, pitches in Hz.
        (float Start, float Pitch, float Gain, float Pan)[] notes =
        {
            (0.00f, 523.25f, 0.55f, -0.4f), // C5
            (0.16f, 659.26f, 0.50f, -0.2f), // E5
            (0.32f, 783.99f, 0.50f, 0.0f),  // G5
            (0.48f, 1046.50f, 0.50f, 0.2f), // C6
            (0.64f, 1318.51f, 0.42f, 0.4f), // E6
            (0.96f, 1567.98f, 0.36f, 0.3f), // G6
            (1.20f, 523.25f, 0.40f, -0.3f), // the closing chord: C5 E5 G5 C6
            (1.20f, 659.26f, 0.34f, -0.1f),
            (1.20f, 783.99f, 0.34f, 0.1f),
            (1.20f, 1046.50f, 0.30f, 0.3f),
        };
        foreach (var note in notes) AddBell(left, right, note.Start, note.Pitch, note.Gain, note.Pan);

        // A low pad under the chord: C3 and G3, swelling in and fading out.
        AddPad(left, right, 1.15f, length - 1.15f, 130.81f, 0.10f);
        AddPad(left, right, 1.15f, length - 1.15f, 196.00f, 0.07f);

        AddEcho(left, 0.23f, 0.28f);
        AddEcho(right, 0.29f, 0.26f);
        FadeOut(left, right, 0.35f);
        Normalise(left, right, 0.8f);

        var samples = new float[left.Length * 2];
        for (int i = 0; i < left.Length; i++)
        {
            samples[2 * i] = left[i];
            samples[2 * i + 1] = right[i];
        }
        return AudioClip.FromSamples("Intro Jingle", samples, channels: 2, Frequency);
    }

    private static void AddBell(float[] left, float[] right, float start, float pitch, float gain, float pan)
    {
        // A struck bell: a few inharmonic partials, the higher ones dying sooner.
        (float Ratio, float Level, float Decay)[] partials =
        {
            (1.0f, 1.0f, 2.2f),
            (2.0f, 0.45f, 3.5f),
            (3.01f, 0.22f, 5.0f),
            (4.2f, 0.12f, 7.5f),
        };
        float gl = gain * MathF.Sqrt(0.5f * (1 - pan));
        float gr = gain * MathF.Sqrt(0.5f * (1 + pan));
        int first = (int)(start * Frequency);
        int attackSamples = (int)(0.004f * Frequency);
        foreach (var (ratio, level, decay) in partials)
        {
            // Each partial as a rotating phasor with a decaying length: a multiply a sample instead of
            // a sine and an exponential, which keeps the jingle cheap to make at start-up.
            double step = 2 * Math.PI * pitch * ratio / Frequency;
            double rc = Math.Cos(step), rs = Math.Sin(step);
            double fade = Math.Exp(-decay / Frequency);
            double re = level, im = 0;
            for (int i = first; i < left.Length && re * re + im * im > 1e-10; i++)
            {
                int k = i - first;
                float value = (float)im * (k < attackSamples ? k / (float)attackSamples : 1f);
                left[i] += value * gl;
                right[i] += value * gr;
                double nre = (re * rc - im * rs) * fade;
                im = (re * rs + im * rc) * fade;
                re = nre;
            }
        }
    }

    private static void AddPad(float[] left, float[] right, float start, float duration, float pitch, float gain)
    {
        int first = (int)(start * Frequency);
        int count = Math.Min((int)(duration * Frequency), left.Length - first);
        for (int k = 0; k < count; k++)
        {
            float t = k / (float)Frequency;
            float envelope = MathF.Sin(MathF.PI * k / count);
            // Two slightly detuned voices beat gently against each other.
            float value = MathF.Sin(2 * MathF.PI * pitch * t) + 0.6f * MathF.Sin(2 * MathF.PI * pitch * 1.003f * t + 0.5f);
            left[first + k] += gain * envelope * value;
            right[first + k] += gain * envelope * value;
        }
    }

    private static void AddEcho(float[] channel, float delaySeconds, float feedback)
    {
        int delay = (int)(delaySeconds * Frequency);
        for (int i = delay; i < channel.Length; i++) channel[i] += channel[i - delay] * feedback;
    }

    private static void FadeOut(float[] left, float[] right, float seconds)
    {
        int count = (int)(seconds * Frequency);
        for (int k = 0; k < count; k++)
        {
            float g = k / (float)count;
            left[left.Length - 1 - k] *= g;
            right[right.Length - 1 - k] *= g;
        }
    }

    private static void Normalise(float[] left, float[] right, float peak)
    {
        float max = 1e-6f;
        for (int i = 0; i < left.Length; i++) max = MathF.Max(max, MathF.Max(MathF.Abs(left[i]), MathF.Abs(right[i])));
        float scale = peak / max;
        for (int i = 0; i < left.Length; i++)
        {
            left[i] *= scale;
            right[i] *= scale;
        }
    }
}
