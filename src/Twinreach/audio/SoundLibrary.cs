using Twinreach.Engine.Audio;

namespace Twinreach.Audio;

/// <summary>
/// The game's sounds, synthesised in code when first asked for: thirteen short effects and one
/// music loop. Everything is made from sine, triangle and noise voices with simple envelopes, so
/// the game ships no audio files and every sound can be tuned here. The same clips serve every
/// scene of the process.
/// </summary>
public sealed class SoundLibrary
{
    // The jingles' notes, as MIDI note numbers.
    private static readonly int[] EndingNotes = { 72, 76, 79, 84 };
    private static readonly int[] GameCompleteNotes = { 67, 72, 76, 79, 84, 88, 91 };

    /// <summary>
    /// Turns seconds into sample counts and sets phase steps and low-pass coefficients. HighPass
    /// uses a fixed coefficient instead, so its cut-off moves with this rate.
    /// </summary>
    public const int SampleRate = 44_100;

    /// <summary>
    /// Lazy runs the constructor once, even when threads race for it, and keeps an exception it
    /// throws: one failing recipe makes each later use of Shared fail too.
    /// </summary>
    private static readonly Lazy<SoundLibrary> s_shared = new(() => new SoundLibrary());

    private readonly Dictionary<SFX, AudioClip> _effects = new();

    // Each clip is made when first played, or earlier by MakeInBackground.
    private SoundLibrary()
    {
        foreach (var sfx in Enum.GetValues<SFX>())
            _effects[sfx] = new AudioClip(sfx.ToString(), () => Normalise(Make(sfx), 0.8f), SampleRate);
        Music = new AudioClip("music", () => Normalise(MakeMusic(), 0.5f), SampleRate);
    }

    public static SoundLibrary Shared => s_shared.Value;

    /// <summary>
    /// Makes every sound on a worker thread, the music first: started before the window opens, it
    /// keeps their making (a good part of a second of work) off the game's first frame.
    /// </summary>
    public static Task MakeInBackground() => Task.Run(() =>
    {
        var library = Shared;
        _ = library.Music.Samples.Length;
        foreach (var clip in library._effects.Values)
            _ = clip.Samples.Length;
    });

    public AudioClip Music { get; }

    /// <summary>
    /// A value outside the enumeration has no entry and throws KeyNotFoundException.
    /// </summary>
    public AudioClip Effect(SFX sfx) => _effects[sfx];

    private static float[] Make(SFX sfx) => sfx switch
    {
        SFX.handMove => Tone(0.07f, t => Sweep(t, 0.07f, 520, 700), Decay(40), harmonic: 0.25f),
        SFX.handNotMove => LowPass(Tone(0.11f, t => Sweep(t, 0.11f, 150, 105), Decay(28), harmonic: 0.6f), 900),
        SFX.blockPush => Mix(LowPass(Noise(0.16f, Decay(18), seed: 3), 700), Tone(0.16f, _ => 85, Decay(20)), 0.8f),
        SFX.buttomPress => Mix(Tone(0.03f, _ => 1400, Decay(120)), Tone(0.1f, t => Sweep(t, 0.1f, 340, 260), Decay(35)), 1f),
        SFX.doorOpen => LowPass(Tone(0.28f, t => Sweep(t, 0.28f, 180, 330), t => Envelope(t, 0.28f, 0.02f) * (0.75f + 0.25f * MathF.Sin(t * 2 * MathF.PI * 24)), harmonic: 0.8f), 1600),
        SFX.armCut => Mix(HighPass(Noise(0.07f, Decay(60), seed: 7)), Tone(0.14f, t => Sweep(t, 0.14f, 900, 260), Decay(22)), 0.7f),
        SFX.armDisappear => Tone(0.13f, t => Sweep(t, 0.13f, 620, 1040), Decay(26), harmonic: 0.15f, gain: 0.6f),
        SFX.endingClap => Clap(),
        SFX.endingJingle => Arpeggio(EndingNotes, 0.11f, 1.3f),
        SFX.gameCompleteJingle => Arpeggio(GameCompleteNotes, 0.13f, 2.6f),
        SFX.restart => Tone(0.26f, t => Sweep(t, 0.26f, 620, 190), t => Envelope(t, 0.26f, 0.01f), harmonic: 0.3f),
        SFX.undo => Tone(0.1f, t => Sweep(t, 0.1f, 520, 360), Decay(30), harmonic: 0.2f),
        SFX.woosh => Woosh(),
        _ => throw new ArgumentOutOfRangeException(nameof(sfx), sfx, "no sound is made for this effect"),
    };

    // ---- voices ----

    private static float[] Tone(float seconds, Func<float, float> frequency, Func<float, float> envelope, float harmonic = 0f, float gain = 1f)
    {
        var samples = new float[(int)(seconds * SampleRate)];
        double phase = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)SampleRate;
            // Phase is summed sample by sample because the frequency may glide; multiplying the
            // current frequency by t would give a wrong pitch during a sweep.
            phase += frequency(t) / SampleRate;
            double angle = 2 * Math.PI * phase;
            // The second harmonic is halved, so harmonic 0.6 adds it at 0.3 of the fundamental.
            // The sum may exceed 1 until Normalise scales it.
            samples[i] = gain * envelope(t) * (float)(Math.Sin(angle) + harmonic * Math.Sin(2 * angle) * 0.5);
        }
        return samples;
    }

    private static float[] Noise(float seconds, Func<float, float> envelope, int seed)
    {
        var samples = new float[(int)(seconds * SampleRate)];
        // A xorshift state of zero would stay zero, so the lowest bit is forced on. The same seed
        // gives the same noise on each run.
        uint state = (uint)(seed * 2_654_435_761u) | 1;
        for (int i = 0; i < samples.Length; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            // Maps the 32-bit state onto -1 to 1 before shaping it.
            samples[i] = envelope(i / (float)SampleRate) * (state / (float)uint.MaxValue * 2f - 1f);
        }
        return samples;
    }

    private static float[] Clap()
    {
        // Three quick bursts and a tail, like two hands meeting.
        var clap = new float[(int)(0.22f * SampleRate)];
        foreach (var (start, seed) in new[] { (0f, 11), (0.012f, 12), (0.024f, 13) })
        {
            // The first two bursts die quickly at rate 90; the last, at 22, forms the tail. The
            // equality test is exact because both sides are the same literal.
            var burst = Noise(0.19f, Decay(start == 0.024f ? 22 : 90), seed);
            int offset = (int)(start * SampleRate);
            for (int i = 0; i < burst.Length && offset + i < clap.Length; i++)
                clap[offset + i] += burst[i];
        }
        return LowPass(HighPass(clap), 2600);
    }

    private static float[] Woosh()
    {
        const float seconds = 0.45f;
        var noise = Noise(seconds, t => MathF.Sin(MathF.PI * t / seconds), seed: 21);
        // A low-pass whose corner rises and falls makes the air move past.
        var output = new float[noise.Length];
        float state = 0;
        for (int i = 0; i < noise.Length; i++)
        {
            float t = i / (float)SampleRate;
            // The corner runs from 300 Hz up to 2500 Hz at the middle and back, so the coefficient
            // is recomputed per sample, which LowPass with its fixed corner can't do.
            float corner = 300 + 2200 * MathF.Sin(MathF.PI * t / seconds);
            float a = 1 - MathF.Exp(-2 * MathF.PI * corner / SampleRate);
            state += a * (noise[i] - state);
            output[i] = state;
        }
        return output;
    }

    /// <summary>Bell-like notes (MIDI numbers) one after another, ringing on to <paramref name="seconds"/>.</summary>
    private static float[] Arpeggio(int[] notes, float step, float seconds)
    {
        var output = new float[(int)(seconds * SampleRate)];
        for (int n = 0; n < notes.Length; n++)
        {
            float start = n * step;
            float length = seconds - start;
            AddBell(output, start, Midi(notes[n]), length, n == notes.Length - 1 ? 2.2f : 3.5f, 1f);
        }
        return output;
    }


    // ---- music ----

    /// <summary>
    /// A calm loop of eight bars at 100 beats a minute: a soft pad on four chords, a bass on the
    /// first and third beats and a plucked tune over them. Every note dies away inside the loop,
    /// so it repeats without a seam.
    /// </summary>
    private static float[] MakeMusic()
    {
        const float beat = 0.6f;
        const int bars = 8;
        var output = new float[(int)(bars * 4 * beat * SampleRate)];
        int[][] chords =
        {
            new[] { 53, 57, 60, 64 }, // F major seventh
            new[] { 55, 59, 62, 64 }, // G sixth
            new[] { 52, 55, 59, 62 }, // E minor seventh
            new[] { 57, 60, 64, 67 }, // A minor seventh
        };
        int[] tune = { 76, 79, 72, 74, 76, 74, 72, 69, 71, 72, 74, 76, 79, 81, 79, 76 };
        for (int bar = 0; bar < bars; bar++)
        {
            var chord = chords[bar % chords.Length];
            float barStart = bar * 4 * beat;
            foreach (int note in chord)
                AddPad(output, barStart, Midi(note), 4 * beat, 0.16f);
            AddBell(output, barStart, Midi(chord[0] - 12), 1.9f * beat, 2.2f, 0.5f);
            AddBell(output, barStart + 2 * beat, Midi(chord[0] - 12), 1.9f * beat, 2.2f, 0.4f);
            // The tune is sparse in the first half of the loop and fuller in the second.
            for (int eighth = 0; eighth < 8; eighth++)
            {
                bool play = bar >= 4 ? eighth % 2 == 0 || eighth == 5 : eighth is 0 or 3 or 6;
                if (!play)
                    continue;
                int note = tune[(bar * 3 + eighth) % tune.Length];
                AddBell(output, barStart + eighth * beat / 2, Midi(note), 1.2f * beat, 4.5f, 0.28f);
            }
        }
        return output;
    }

    // The music's and the jingles' notes are added into their output as they are made, sample by
    // sample, the same samples a note made whole and then added would give: making them
    // allocates the output and nothing else (their notes made one by one came to some 24 MB of
    // large arrays).

    /// <summary>Adds a soft pad (two detuned triangles, low-passed at 1400 Hz) at <paramref name="startSeconds"/>.</summary>
    private static void AddPad(float[] output, float startSeconds, float frequency, float seconds, float gain)
    {
        int offset = (int)(startSeconds * SampleRate);
        int count = (int)(seconds * SampleRate);
        float a = 1 - MathF.Exp(-2 * MathF.PI * 1400 / SampleRate);
        float state = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            float env = Envelope(t, seconds, 0.35f, release: 0.5f);
            float sample = env * (Triangle(frequency * t) + 0.5f * Triangle(frequency * 1.003f * t));
            state += a * (sample - state);
            output[(offset + i) % output.Length] += gain * state;
        }
    }

    /// <summary>Adds a bell-like note (a sine and its octave, a quick rise and an exponential decay) at <paramref name="startSeconds"/>.</summary>
    private static void AddBell(float[] output, float startSeconds, float frequency, float seconds, float decay, float gain)
    {
        int offset = (int)(startSeconds * SampleRate);
        int count = (int)(seconds * SampleRate);
        const float harmonic = 0.35f;
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            phase += frequency / SampleRate;
            double angle = 2 * Math.PI * phase;
            float envelope = Envelope(t, seconds, 0.004f) * MathF.Exp(-decay * t);
            float sample = 1f * envelope * (float)(Math.Sin(angle) + harmonic * Math.Sin(2 * angle) * 0.5);
            output[(offset + i) % output.Length] += gain * sample;
        }
    }

    // ---- helpers ----

    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>
    /// Takes a position in cycles and uses only its fraction: 0 gives 1, 0.25 gives 0 and 0.5 gives
    /// -1.
    /// </summary>
    private static float Triangle(float cycles)
    {
        float x = cycles - MathF.Floor(cycles);
        return 4f * MathF.Abs(x - 0.5f) - 1f;
    }

    private static float Sweep(float t, float seconds, float from, float to) => from + (to - from) * Math.Clamp(t / seconds, 0f, 1f);

    /// <summary>
    /// The 1.25 ms ramp avoids a click at the start. Rate times length sets what remains at the
    /// end: 40 over 0.07 s leaves about 6%.
    /// </summary>
    private static Func<float, float> Decay(float rate) => t => MathF.Min(1f, t * 800f) * MathF.Exp(-rate * t);

    /// <summary>A rise over <paramref name="attack"/>, then flat, then a fall over <paramref name="release"/> to silence at the end.</summary>
    private static float Envelope(float t, float seconds, float attack, float release = 0.03f)
    {
        // A zero attack starts at full level and avoids dividing by zero.
        float rise = attack <= 0 ? 1f : MathF.Min(1f, t / attack);
        float fall = MathF.Min(1f, MathF.Max(0f, (seconds - t) / release));
        return rise * fall;
    }

    /// <summary>
    /// One-pole filter that overwrites its input and returns the same array. A higher corner
    /// follows the input faster: 900 Hz moves about 12% of the way per sample.
    /// </summary>
    private static float[] LowPass(float[] samples, float corner)
    {
        float a = 1 - MathF.Exp(-2 * MathF.PI * corner / SampleRate);
        float state = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            state += a * (samples[i] - state);
            samples[i] = state;
        }
        return samples;
    }

    private static float[] HighPass(float[] samples)
    {
        float previousIn = 0, previousOut = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float output = 0.95f * (previousOut + samples[i] - previousIn);
            // The input is saved before its slot is overwritten, since the next step needs the
            // unfiltered value.
            previousIn = samples[i];
            previousOut = output;
            samples[i] = output;
        }
        return samples;
    }

    /// <summary>
    /// The result has the longer input's length; past the shorter one's end only the other sounds.
    /// </summary>
    private static float[] Mix(float[] first, float[] second, float secondGain)
    {
        var output = new float[Math.Max(first.Length, second.Length)];
        AddInto(output, 0, first);
        AddInto(output, 0, second, secondGain);
        return output;
    }

    /// <summary>
    /// Adds to what is already there, and samples past the end wrap to the beginning. The music
    /// loop relies on this; a one-shot sound must fit its buffer or its tail would be heard at the
    /// start.
    /// </summary>
    private static void AddInto(float[] output, float startSeconds, float[] source, float gain = 1f)
    {
        int offset = (int)(startSeconds * SampleRate);
        for (int i = 0; i < source.Length; i++)
            output[(offset + i) % output.Length] += gain * source[i];
    }

    private static float[] Normalise(float[] samples, float peak)
    {
        float max = 0;
        foreach (float s in samples)
            max = MathF.Max(max, MathF.Abs(s));
        // A silent or empty buffer is left alone, as its peak of 0 can't be a divisor. Otherwise a
        // peak of 1.6 with a target of 0.8 halves each sample.
        if (max > 0)
            for (int i = 0; i < samples.Length; i++)
                samples[i] *= peak / max;
        return samples;
    }
}
