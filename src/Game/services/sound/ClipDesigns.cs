namespace Kestrel.Game;

/// <summary>
/// The design of every clip of the game, one small description each: which instruments play which
/// notes when, what effects colour them and how loud the result is. Effects are short and bright and
/// end in silence; the two music tracks are loops whose end runs straight into their start.
/// </summary>
public static class ClipDesigns
{
    /// <summary>Renders the clip of <paramref name="type"/>; none for the markers (no clip is expected there).</summary>
    public static SynthBuffer? Render(AudioClipType type) => type switch
    {
        AudioClipType.hud => Hud(),
        AudioClipType.battle => Battle(),
        AudioClipType.newmonster => NewMonster(),
        AudioClipType.appear => Appear(),
        AudioClipType.open => Open(),
        AudioClipType.close => Close(),
        AudioClipType.spawn => Spawn(),
        AudioClipType.touch => Touch(),
        AudioClipType.touchpet => TouchPet(),
        AudioClipType.levelup => LevelUp(),
        AudioClipType.upgrade => Upgrade(),
        AudioClipType.clear => Clear(),
        AudioClipType.fail => Fail(),
        AudioClipType.hit => Hit(),
        AudioClipType.critical => Critical(),
        AudioClipType.merge => Merge(),
        AudioClipType.equipcell => EquipCell(),
        AudioClipType.equip => Equip(),
        _ => null,
    };

    /// <summary>True for the clips that loop (the music).</summary>
    public static bool Loops(AudioClipType type) => type is AudioClipType.hud or AudioClipType.battle;

    // ---- Instruments ------------------------------------------------------------------------

    /// <summary>A round bubble: a sine that springs up to its pitch and dies fast.</summary>
    private static readonly Instrument Bubble = new() { Wave = Wave.Sine, Attack = 0.002f, Decay = 0.07f, Release = 0.02f, PitchFrom = 0.55f, PitchTime = 0.035f };
    /// <summary>A glassy bell (frequency modulation at a bell's ratio).</summary>
    private static readonly Instrument Bell = new() { Wave = Wave.Sine, Attack = 0.002f, Decay = 0.9f, Release = 0.3f, FmRatio = 3.5f, FmIndex = 1.3f, FmIndexEnd = 0.1f };
    /// <summary>A short, woody mallet for the meadow's tune.</summary>
    private static readonly Instrument Mallet = new() { Wave = Wave.Sine, Attack = 0.003f, Decay = 0.45f, Release = 0.12f, FmRatio = 4f, FmIndex = 1.6f, FmIndexEnd = 0f };
    /// <summary>A bright chip-like pluck.</summary>
    private static readonly Instrument Pluck = new() { Wave = Wave.Square, Attack = 0.002f, Decay = 0.22f, Release = 0.06f, Cutoff = 5200f, CutoffEnd = 1400f, DetuneCents = 7f };
    /// <summary>A soft brass for the fanfare.</summary>
    private static readonly Instrument Brass = new() { Wave = Wave.Saw, Attack = 0.03f, Decay = 0.5f, Sustain = 0.65f, Release = 0.25f, Cutoff = 3800f, CutoffEnd = 1600f, DetuneCents = 9f, VibratoCents = 12f };
    /// <summary>A warm pad behind the meadow's tune.</summary>
    private static readonly Instrument Pad = new() { Wave = Wave.Triangle, Attack = 0.35f, Decay = 1.2f, Sustain = 0.7f, Release = 0.6f, DetuneCents = 8f, Cutoff = 1500f, CutoffEnd = 1100f };
    /// <summary>A round bass.</summary>
    private static readonly Instrument SoftBass = new() { Wave = Wave.Triangle, Attack = 0.01f, Decay = 0.5f, Sustain = 0.4f, Release = 0.08f, Cutoff = 700f, CutoffEnd = 400f };
    /// <summary>A driving, filtered saw bass.</summary>
    private static readonly Instrument DriveBass = new() { Wave = Wave.Saw, Attack = 0.003f, Decay = 0.16f, Sustain = 0.25f, Release = 0.04f, Cutoff = 2200f, CutoffEnd = 380f, DetuneCents = 5f };
    /// <summary>The battle's lead.</summary>
    private static readonly Instrument Lead = new() { Wave = Wave.Square, Attack = 0.004f, Decay = 0.3f, Sustain = 0.45f, Release = 0.06f, Cutoff = 4200f, CutoffEnd = 2000f, DetuneCents = 6f, VibratoCents = 10f, VibratoRate = 6f };
    /// <summary>The battle's chords.</summary>
    private static readonly Instrument PowerPad = new() { Wave = Wave.Saw, Attack = 0.05f, Decay = 0.8f, Sustain = 0.6f, Release = 0.2f, Cutoff = 1400f, CutoffEnd = 900f, DetuneCents = 12f };
    /// <summary>A kick drum: a sine falling fast from three times its pitch.</summary>
    private static readonly Instrument Kick = new() { Wave = Wave.Sine, Attack = 0.001f, Decay = 0.22f, Release = 0.03f, PitchFrom = 3.2f, PitchTime = 0.045f };

    // ---- Effects ----------------------------------------------------------------------------

    /// <summary>A light tick: short enough for every button.</summary>
    private static SynthBuffer Touch()
    {
        var b = new SynthBuffer(0.09f);
        b.Note(Bubble with { Decay = 0.035f, PitchFrom = 1.35f, PitchTime = 0.02f }, 0f, 0.04f, 1250f, 0.8f);
        b.Note(new Instrument { Wave = Wave.Triangle, Attack = 0.001f, Decay = 0.02f, Release = 0.01f }, 0f, 0.02f, 2500f, 0.25f);
        return Finish(b, 0.6f);
    }

    /// <summary>A soft upward "bloop" with a breath of air.</summary>
    private static SynthBuffer Open()
    {
        var b = new SynthBuffer(0.28f);
        b.Note(Bubble with { Decay = 0.12f, PitchFrom = 0.6f, PitchTime = 0.06f }, 0f, 0.1f, 560f, 0.7f);
        b.Note(Bubble with { Decay = 0.1f, PitchFrom = 0.7f, PitchTime = 0.04f }, 0.05f, 0.08f, 840f, 0.45f);
        b.Noise(0f, 0.18f, 700f, 3200f, 0.18f, attack: 0.03f);
        b.Reverb(0.12f, 0.4f);
        return Finish(b, 0.62f);
    }

    /// <summary>The opening's mirror: a bloop falling away.</summary>
    private static SynthBuffer Close()
    {
        var b = new SynthBuffer(0.24f);
        b.Note(Bubble with { Decay = 0.11f, PitchFrom = 1.6f, PitchTime = 0.07f }, 0f, 0.09f, 440f, 0.7f);
        b.Noise(0f, 0.14f, 3000f, 700f, 0.15f, attack: 0.01f);
        return Finish(b, 0.6f);
    }

    /// <summary>A soft pop, like a bubble bursting on a pond.</summary>
    private static SynthBuffer Spawn()
    {
        var b = new SynthBuffer(0.24f);
        b.Note(Bubble, 0f, 0.06f, 620f, 0.9f);
        b.Note(Bubble with { Decay = 0.05f }, 0.045f, 0.04f, 980f, 0.35f);
        b.Noise(0f, 0.03f, 1800f, 900f, 0.25f);
        b.Reverb(0.1f, 0.3f);
        return Finish(b, 0.75f);
    }

    /// <summary>A springy boing for a tapped pet.</summary>
    private static SynthBuffer TouchPet()
    {
        var b = new SynthBuffer(0.36f);
        var boing = new Instrument { Wave = Wave.Triangle, Attack = 0.003f, Decay = 0.22f, Release = 0.06f, PitchFrom = 0.6f, PitchTime = 0.08f, VibratoCents = 70f, VibratoRate = 13f };
        b.Note(boing, 0f, 0.24f, 560f, 0.8f);
        b.Note(Bubble with { Decay = 0.06f }, 0.0f, 0.04f, 1120f, 0.25f);
        return Finish(b, 0.72f);
    }

    /// <summary>A chime climbing a major chord, with sparkles: a new pet.</summary>
    private static SynthBuffer NewMonster()
    {
        var b = new SynthBuffer(1.7f);
        string[] notes = { "C6", "E6", "G6", "C7" };
        for (int i = 0; i < notes.Length; i++)
            b.Note(Bell, 0.09f * i, 0.6f, SynthBuffer.Hz(notes[i]), i == 3 ? 0.6f : 0.45f);
        b.Note(Bell with { Decay = 1.2f, FmIndex = 1f }, 0.27f, 0.9f, SynthBuffer.Hz("G5"), 0.3f);
        for (int i = 0; i < 6; i++) b.Noise(0.3f + 0.07f * i, 0.08f, 8000f, 6000f, 0.025f);
        b.Reverb(0.35f, 0.85f);
        return Finish(b, 0.85f);
    }

    /// <summary>A shimmering run up a pentatonic scale into a bell: the pet appears.</summary>
    private static SynthBuffer Appear()
    {
        var b = new SynthBuffer(0.95f);
        string[] run = { "G5", "A5", "C6", "D6", "E6", "G6", "A6", "C7" };
        for (int i = 0; i < run.Length; i++)
            b.Note(Bubble with { Decay = 0.12f, PitchFrom = 1f }, 0.035f * i, 0.06f, SynthBuffer.Hz(run[i]), 0.28f);
        b.Note(Bell with { Decay = 0.5f }, 0.3f, 0.3f, SynthBuffer.Hz("E6"), 0.5f);
        b.Noise(0f, 0.35f, 2000f, 9000f, 0.08f, attack: 0.2f);
        b.Reverb(0.3f, 0.7f);
        return Finish(b, 0.8f);
    }

    /// <summary>A rising arpeggio over two octaves landing on a bright chord: the player levels up.</summary>
    private static SynthBuffer LevelUp()
    {
        var b = new SynthBuffer(1.35f);
        string[] up = { "C5", "E5", "G5", "C6", "E6", "G6" };
        for (int i = 0; i < up.Length; i++) b.Note(Pluck, 0.065f * i, 0.07f, SynthBuffer.Hz(up[i]), 0.32f);
        foreach (var n in new[] { "C6", "E6", "G6" }) b.Note(Pluck with { Decay = 0.6f, Sustain = 0.2f }, 0.4f, 0.45f, SynthBuffer.Hz(n), 0.22f);
        b.Note(Bell, 0.4f, 0.5f, SynthBuffer.Hz("C7"), 0.3f);
        b.Echo(0.14f, 0.3f, 0.25f);
        b.Reverb(0.25f, 0.7f);
        return Finish(b, 0.85f);
    }

    /// <summary>Two quick rising bell strokes: an upgrade bought.</summary>
    private static SynthBuffer Upgrade()
    {
        var b = new SynthBuffer(0.65f);
        b.Note(Bell with { Decay = 0.35f }, 0f, 0.1f, SynthBuffer.Hz("G5"), 0.5f);
        b.Note(Bell with { Decay = 0.45f }, 0.08f, 0.2f, SynthBuffer.Hz("D6"), 0.55f);
        b.Noise(0.08f, 0.2f, 6000f, 8000f, 0.025f);
        b.Reverb(0.2f, 0.5f);
        return Finish(b, 0.8f);
    }

    /// <summary>A little fanfare: a triplet up into a held major chord with a bell on top.</summary>
    private static SynthBuffer Clear()
    {
        var b = new SynthBuffer(2.1f);
        string[] lead = { "G4", "C5", "E5" };
        for (int i = 0; i < lead.Length; i++) b.Note(Brass, 0.11f * i, 0.09f, SynthBuffer.Hz(lead[i]), 0.35f);
        foreach (var n in new[] { "C4", "G4", "C5", "E5", "G5" }) b.Note(Brass, 0.36f, 1.0f, SynthBuffer.Hz(n), 0.2f);
        b.Note(Bell, 0.36f, 0.9f, SynthBuffer.Hz("C6"), 0.4f);
        b.Note(Kick, 0.36f, 0.1f, 60f, 0.6f);
        b.Noise(0.36f, 0.5f, 7000f, 4000f, 0.04f);
        b.Reverb(0.3f, 0.8f);
        return Finish(b, 0.88f);
    }

    /// <summary>A slow, sliding fall of four notes: the battle is lost (sad, not harsh).</summary>
    private static SynthBuffer Fail()
    {
        var b = new SynthBuffer(1.8f);
        var sad = new Instrument { Wave = Wave.Triangle, Attack = 0.02f, Decay = 0.5f, Sustain = 0.5f, Release = 0.15f, VibratoCents = 25f, VibratoRate = 5f, PitchFrom = 1.03f, PitchTime = 0.1f };
        string[] down = { "G4", "F#4", "F4" };
        for (int i = 0; i < down.Length; i++) b.Note(sad, 0.24f * i, 0.2f, SynthBuffer.Hz(down[i]), 0.5f);
        b.Note(sad with { Decay = 0.9f, VibratoCents = 40f }, 0.72f, 0.7f, SynthBuffer.Hz("E4"), 0.55f);
        b.Note(SoftBass, 0.72f, 0.7f, SynthBuffer.Hz("E2"), 0.4f);
        b.Reverb(0.3f, 0.7f);
        return Finish(b, 0.75f);
    }

    /// <summary>A short, punchy thwack: plays for nearly every shot, so it is kept small.</summary>
    private static SynthBuffer Hit()
    {
        var b = new SynthBuffer(0.12f);
        b.Note(Kick with { Decay = 0.06f, PitchFrom = 2.2f, PitchTime = 0.02f }, 0f, 0.05f, 150f, 0.9f);
        b.Noise(0f, 0.05f, 2600f, 700f, 0.6f, q: 0.9f);
        return Finish(b, 0.7f);
    }

    /// <summary>The big hit: a deep boom, a crack and a metallic ring.</summary>
    private static SynthBuffer Critical()
    {
        var b = new SynthBuffer(0.42f);
        b.Note(Kick with { Decay = 0.16f, PitchFrom = 3f, PitchTime = 0.03f }, 0f, 0.12f, 95f, 1f);
        b.Noise(0f, 0.11f, 3800f, 600f, 0.7f, q: 0.8f);
        b.Note(new Instrument { Wave = Wave.Sine, Attack = 0.001f, Decay = 0.25f, Release = 0.05f, FmRatio = 1.41f, FmIndex = 3f, FmIndexEnd = 0.5f }, 0.01f, 0.2f, 1300f, 0.35f);
        b.Reverb(0.15f, 0.4f);
        return Finish(b, 0.9f);
    }

    /// <summary>Equipment melts together: a rising rush of air with shimmer, then a bell.</summary>
    private static SynthBuffer Merge()
    {
        var b = new SynthBuffer(0.95f);
        b.Noise(0f, 0.45f, 400f, 4500f, 0.35f, attack: 0.3f);
        for (int i = 0; i < 5; i++) b.Note(Bubble with { Decay = 0.08f, PitchFrom = 1f }, 0.06f * i + 0.1f, 0.04f, SynthBuffer.Hz("C6") * MathF.Pow(1.1225f, i), 0.18f);
        b.Note(Bell with { Decay = 0.5f }, 0.42f, 0.3f, SynthBuffer.Hz("A6"), 0.5f);
        b.Note(Bell with { Decay = 0.5f, FmIndex = 1f }, 0.42f, 0.3f, SynthBuffer.Hz("E6"), 0.35f);
        b.Reverb(0.3f, 0.7f);
        return Finish(b, 0.82f);
    }

    /// <summary>A card flipping over: a swish and a tick.</summary>
    private static SynthBuffer EquipCell()
    {
        var b = new SynthBuffer(0.2f);
        b.Noise(0f, 0.09f, 1200f, 4000f, 0.3f, attack: 0.03f);
        b.Note(Bubble with { Decay = 0.03f, PitchFrom = 1f }, 0.07f, 0.02f, 1800f, 0.4f);
        return Finish(b, 0.6f);
    }

    /// <summary>Armour put on: a metallic clank with a bright glint.</summary>
    private static SynthBuffer Equip()
    {
        var b = new SynthBuffer(0.5f);
        b.Note(new Instrument { Wave = Wave.Sine, Attack = 0.001f, Decay = 0.2f, Release = 0.05f, FmRatio = 2.76f, FmIndex = 3f, FmIndexEnd = 0.3f }, 0f, 0.15f, 620f, 0.55f);
        b.Noise(0f, 0.05f, 3000f, 1200f, 0.3f);
        b.Note(Bell with { Decay = 0.3f }, 0.06f, 0.15f, SynthBuffer.Hz("E6"), 0.3f);
        b.Reverb(0.18f, 0.4f);
        return Finish(b, 0.8f);
    }

    // ---- Music ------------------------------------------------------------------------------

    /// <summary>The meadow: a calm tune in F major at 96 beats a minute, sixteen bars (a theme and an
    /// answer that climbs and settles back) of a mallet over a warm pad, a round bass and a soft shaker.</summary>
    private static SynthBuffer Hud()
    {
        const float bpm = 96f;
        float beat = 60f / bpm, step = beat / 2f;
        var b = new SynthBuffer(beat * 4 * 16);
        Line(b, Pad, beat * 4,
            "F3+A3+C4 D3+F3+A3 Bb2+D3+F3 C3+E3+G3 F3+A3+C4 D3+F3+A3 Bb2+D3+F3 C3+E3+G3 " +
            "Bb2+D3+F3 C3+E3+G3 A2+C3+E3 D3+F3+A3 G2+Bb2+D3 C3+E3+G3 F3+A3+C4 C3+E3+G3", 0.16f, 1f);
        Line(b, SoftBass, beat,
            "F2 . C2 . | D2 . A1 . | Bb1 . F2 . | C2 . G2 . | F2 . C2 . | D2 . A1 . | Bb1 . F2 . | C2 . E2 . | " +
            "Bb1 . F2 . | C2 . G2 . | A1 . E2 . | D2 . A1 . | G1 . D2 . | C2 . G2 . | F2 . C2 . | C2 . G1 .", 0.4f);
        Line(b, Mallet, step,
            "C5 . F5 . A5 . G5 F5 | A5 - - . F5 . D5 . | D5 . F5 . Bb5 . A5 G5 | G5 - - . E5 . C5 . | " +
            "C5 . F5 . A5 . C6 . | D6 . C6 . A5 . F5 . | G5 . Bb5 . A5 . G5 . | E5 - - . G5 - - . | " +
            "D6 . C6 . Bb5 . F5 . | E5 . G5 . C6 - - . | C6 . B5 . A5 . E5 . | F5 . A5 . D6 - - . | " +
            "D6 . Bb5 . G5 . D5 . | E5 . G5 . Bb5 . C6 . | A5 - - . C6 . A5 . | G5 - - . E5 - G5 .", 0.3f);
        for (int i = 0; i < 128; i++)
        {
            if (i % 2 == 1) b.Noise(i * step, 0.07f, 7000f, 6000f, 0.08f, attack: 0.01f, wrap: true);
            if (i % 4 == 0) b.Note(Kick with { Decay = 0.15f }, i * step, 0.08f, 55f, 0.18f, wrap: true);
        }
        b.Reverb(0.3f, 0.8f, loop: true);
        return Finish(b, 0.72f, loop: true);
    }

    /// <summary>The battle: a driving tune in A minor at 140 beats a minute, sixteen bars (a theme and a
    /// rising answer that ends on a fill) of a square lead over a pumping saw bass, chords and a full beat.</summary>
    private static SynthBuffer Battle()
    {
        const float bpm = 140f;
        float beat = 60f / bpm, step = beat / 2f;
        var b = new SynthBuffer(beat * 4 * 16);
        Line(b, PowerPad, beat * 4,
            "A3+C4+E4 F3+A3+C4 C4+E4+G4 G3+B3+D4 A3+C4+E4 F3+A3+C4 G3+B3+D4 E3+G#3+B3 " +
            "F3+A3+C4 G3+B3+D4 E3+G3+B3 A3+C4+E4 F3+A3+C4 G3+B3+D4 E3+G#3+B3 E3+G#3+B3", 0.09f, 0.95f);
        Line(b, DriveBass, step,
            "A1 A1 A2 A1 A1 A1 A2 A1 | F1 F1 F2 F1 F1 F1 F2 F1 | C2 C2 C3 C2 C2 C2 C3 C2 | G1 G1 G2 G1 G1 G1 G2 G1 | " +
            "A1 A1 A2 A1 A1 A1 A2 A1 | F1 F1 F2 F1 F1 F1 F2 F1 | G1 G1 G2 G1 G1 G1 G2 G1 | E1 E1 E2 E1 E1 E1 E2 E1 | " +
            "F1 F1 F2 F1 F1 F1 F2 F1 | G1 G1 G2 G1 G1 G1 G2 G1 | E1 E1 E2 E1 E1 E1 E2 E1 | A1 A1 A2 A1 A1 A1 A2 A1 | " +
            "F1 F1 F2 F1 F1 F1 F2 F1 | G1 G1 G2 G1 G1 G1 G2 G1 | E1 E1 E2 E1 E1 E1 E2 E1 | E1 E2 E1 E2 E1 E2 E1 E2", 0.32f, 0.8f);
        Line(b, Lead, step,
            "A4 . C5 E5 A5 . G5 E5 | F5 . E5 C5 A4 . C5 . | G4 . C5 E5 G5 . E5 C5 | D5 . G5 . B4 - D5 . | " +
            "A5 . G5 E5 A5 . C6 B5 | A5 . F5 . C5 . F5 A5 | G5 . D5 . B4 . G5 . | G#5 - E5 . B4 . G#4 . | " +
            "C6 . A5 . F5 . A5 C6 | D6 . B5 . G5 . B5 D6 | E6 - D6 . B5 . G5 . | A5 - - . E5 . A5 . | " +
            "F5 . A5 . C6 . A5 . | G5 . B5 . D6 . B5 . | G#5 . B5 . E6 - - . | D6 . B5 . G#5 . E5 .", 0.2f, 0.85f);
        for (int i = 0; i < 128; i++)
        {
            float t = i * step;
            if (i % 2 == 0) b.Note(Kick, t, 0.1f, 52f, 0.75f, wrap: true);
            bool fill = i >= 124;   // the last beats of the loop roll into its start
            if (i % 4 == 2 || fill) { b.Noise(t, 0.15f, 1900f, 1100f, fill ? 0.3f : 0.4f, q: 0.6f, wrap: true); b.Note(Bubble with { Decay = 0.08f, PitchFrom = 1.5f }, t, 0.05f, 200f, 0.25f, wrap: true); }
            if (fill) b.Noise(t + step * 0.5f, 0.1f, 1900f, 1100f, 0.25f, q: 0.6f, wrap: true);
            b.Noise(t, i % 2 == 1 ? 0.1f : 0.04f, 7500f, 7000f, i % 2 == 1 ? 0.05f : 0.035f, attack: 0.001f, wrap: true);
        }
        b.Reverb(0.15f, 0.5f, loop: true);
        return Finish(b, 0.78f, loop: true);
    }

    /// <summary>
    /// Plays a line of steps <paramref name="step"/> seconds apart: a note ("A4"), a chord ("A3+C4+E4"),
    /// "." for a rest, "-" to hold the previous step longer; "|" marks bars and is skipped. Notes wrap
    /// round the end of the buffer (the lines are loops). <paramref name="legato"/> is the part of its
    /// steps a note is held for.
    /// </summary>
    private static void Line(SynthBuffer b, Instrument ins, float step, string steps, float gain, float legato = 0.9f)
    {
        var tokens = steps.Split(' ', StringSplitOptions.RemoveEmptyEntries).Where(t => t != "|").ToArray();
        for (int i = 0; i < tokens.Length; i++)
        {
            var t = tokens[i];
            if (t is "." or "-") continue;
            int len = 1;
            while (i + len < tokens.Length && tokens[i + len] == "-") len++;
            foreach (var note in t.Split('+'))
                b.Note(ins, i * step, len * step * legato, SynthBuffer.Hz(note), gain, wrap: true);
        }
    }

    /// <summary>The last touch of every clip: clean edges (one-shots) and the level.</summary>
    private static SynthBuffer Finish(SynthBuffer b, float peak, bool loop = false)
    {
        if (!loop) b.FadeEdges();
        b.Master(peak);
        return b;
    }
}
