using Pelloran.Engine.Audio;
using Pelloran.Game.Shell;

namespace Pelloran.Game.Games.Common;

/// <summary>
/// The table's sounds, made in code: a card sliding through the air, a card turning over, a card
/// landing (one voice per card set, from a light tap on plastic to a dull knock on felt), the riffle of
/// a deal, a short fanfare for a win and a soft swoosh for an undo. Each is made once and shared.
/// </summary>
public static class CardSounds
{
    private const int Rate = 22050;

    private static readonly Lazy<AudioClip> SlideClip = new(() => Make("Card Slide", SlideSamples()));
    private static readonly Lazy<AudioClip> FlipClip = new(() => Make("Card Flip", FlipSamples()));
    private static readonly Lazy<AudioClip> RiffleClip = new(() => Make("Deal Riffle", RiffleSamples()));
    private static readonly Lazy<AudioClip> FanfareClip = new(() => Make("Win Fanfare", FanfareSamples()));
    private static readonly Lazy<AudioClip> SwooshClip = new(() => Make("Undo Swoosh", SwooshSamples()));

    private static readonly Lazy<AudioClip>[] TapClips = Enumerable.Range(0, UISettings.CardSetCount)
        .Select(set => new Lazy<AudioClip>(() => Make($"Card Tap {set + 1}", TapSamples(set)))).ToArray();

    public static AudioClip Slide() => SlideClip.Value;

    public static AudioClip Flip() => FlipClip.Value;

    public static AudioClip Riffle() => RiffleClip.Value;

    public static AudioClip Fanfare() => FanfareClip.Value;

    public static AudioClip Swoosh() => SwooshClip.Value;

    /// <summary>The landing sound of card set 0..5.</summary>
    public static AudioClip Tap(int cardSet) => TapClips[cardSet].Value;

    /// <summary>The landing sounds of the six card sets, index card set.</summary>
    public static AudioClip[] Taps() => TapClips.Select(t => t.Value).ToArray();

    private static AudioClip Make(string name, float[] samples) => AudioClip.FromSamples(name, samples, 1, Rate);

    // ------------------------------------------------------------------ voices

    private static float[] SlideSamples()
    {
        // Air brushing past a card: band-limited noise that swells and fades.
        var rng = new Random(11);
        int n = (int)(0.2f * Rate);
        var s = new float[n];
        float low = 0, band = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            float white = (float)(rng.NextDouble() * 2 - 1);
            low += (white - low) * 0.35f;
            band += (low - band) * 0.08f;
            float env = MathF.Sin(MathF.PI * t) * (1 - t * 0.4f);
            s[i] = (low - band) * env * 0.55f;
        }
        return s;
    }

    private static float[] FlipSamples()
    {
        // The snap of a card edge: a sharp click, then a brief papery rustle.
        var rng = new Random(23);
        int n = (int)(0.12f * Rate);
        var s = new float[n];
        float low = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float white = (float)(rng.NextDouble() * 2 - 1);
            low += (white - low) * 0.5f;
            float click = t < 0.004f ? MathF.Sin(t * 2 * MathF.PI * 1800) * (1 - t / 0.004f) : 0;
            float rustle = low * MathF.Exp(-t * 35) * 0.5f;
            s[i] = click * 0.6f + rustle;
        }
        return s;
    }

    private static float[] TapSamples(int cardSet)
    {
        // A card settling on the pile: a short knock whose pitch and brightness follow the card set's stock.
        var rng = new Random(31 + cardSet);
        float pitch = 180 + cardSet * 45;
        float brightness = 0.25f + cardSet * 0.08f;
        int n = (int)(0.09f * Rate);
        var s = new float[n];
        float low = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float white = (float)(rng.NextDouble() * 2 - 1);
            low += (white - low) * brightness;
            float body = MathF.Sin(t * 2 * MathF.PI * pitch) * MathF.Exp(-t * 60);
            float contact = low * MathF.Exp(-t * 120);
            s[i] = (body * 0.6f + contact * 0.5f) * 0.8f;
        }
        return s;
    }

    private static float[] RiffleSamples()
    {
        // A deck riffled onto the table: a quick run of card ticks that speeds up and thins out.
        var rng = new Random(47);
        int n = (int)(0.6f * Rate);
        var s = new float[n];
        double at = 0.01;
        int ticks = 0;
        while (at < 0.5 && ticks < 40)
        {
            int start = (int)(at * Rate);
            float amp = 0.5f * (1 - (float)at * 1.2f) + 0.15f;
            float low = 0;
            for (int j = 0; j < Rate / 80 && start + j < n; j++)
            {
                float t = j / (float)Rate;
                float white = (float)(rng.NextDouble() * 2 - 1);
                low += (white - low) * 0.45f;
                s[start + j] += low * amp * MathF.Exp(-t * 400);
            }
            at += 0.018 - ticks * 0.0002 + rng.NextDouble() * 0.004;
            ticks++;
        }
        return s;
    }

    private static float[] FanfareSamples()
    {
        // Four bright notes rising to the octave, the last one held: C, E, G, C.
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f };
        float[] starts = { 0f, 0.14f, 0.28f, 0.42f };
        float[] lengths = { 0.2f, 0.2f, 0.2f, 0.9f };
        int n = (int)(1.4f * Rate);
        var s = new float[n];
        for (int k = 0; k < notes.Length; k++)
        {
            int start = (int)(starts[k] * Rate);
            int len = (int)(lengths[k] * Rate);
            for (int j = 0; j < len && start + j < n; j++)
            {
                float t = j / (float)Rate;
                float attack = MathF.Min(1, t / 0.01f);
                float env = attack * MathF.Exp(-t * (k == 3 ? 3.5f : 9f));
                float f = notes[k];
                float tone = MathF.Sin(2 * MathF.PI * f * t) + 0.35f * MathF.Sin(4 * MathF.PI * f * t)
                             + 0.15f * MathF.Sin(6 * MathF.PI * f * t);
                s[start + j] += tone * env * 0.22f;
            }
        }
        return s;
    }

    private static float[] SwooshSamples()
    {
        // Noise whose band slides down, like a card drawn back across the cloth.
        var rng = new Random(59);
        int n = (int)(0.28f * Rate);
        var s = new float[n];
        float low = 0, lower = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            float white = (float)(rng.NextDouble() * 2 - 1);
            float cut = 0.5f - 0.4f * t;
            low += (white - low) * cut;
            lower += (low - lower) * cut * 0.3f;
            float env = MathF.Pow(MathF.Sin(MathF.PI * t), 1.5f);
            s[i] = (low - lower) * env * 0.6f;
        }
        return s;
    }
}
