namespace Kestrel.Game.Tests.Services;

/// <summary>
/// Every rendered clip, checked for what a listener would notice: it sounds, it is not clipped, a
/// one-shot starts and ends in silence, a loop has no click at its seam, and its length suits its use.
/// </summary>
public sealed class ClipDesignTests
{
    private static readonly Lazy<Dictionary<AudioClipType, RenderedClip>> s_clips =
        new(() => ClipRendering.RenderAll().ToDictionary(c => c.Type));

    /// <summary>The longest each clip may last (seconds), and the shortest for the music.</summary>
    public static TheoryData<AudioClipType, float, float> Lengths => new()
    {
        { AudioClipType.hud, 12f, 45f },
        { AudioClipType.battle, 8f, 40f },
        { AudioClipType.touch, 0.03f, 0.15f },      // every button: short and out of the way
        { AudioClipType.open, 0.1f, 0.4f },
        { AudioClipType.close, 0.1f, 0.4f },
        { AudioClipType.spawn, 0.08f, 0.35f },
        { AudioClipType.touchpet, 0.15f, 0.5f },
        { AudioClipType.hit, 0.04f, 0.15f },        // nearly every shot of a battle
        { AudioClipType.critical, 0.15f, 0.6f },
        { AudioClipType.equipcell, 0.08f, 0.3f },
        { AudioClipType.equip, 0.2f, 0.8f },
        { AudioClipType.upgrade, 0.3f, 1f },
        { AudioClipType.appear, 0.4f, 1.5f },
        { AudioClipType.merge, 0.4f, 1.5f },
        { AudioClipType.newmonster, 0.8f, 2.5f },
        { AudioClipType.levelup, 0.6f, 2f },
        { AudioClipType.clear, 1f, 3f },
        { AudioClipType.fail, 0.8f, 2.5f },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Each_clip_sounds_unclipped_with_clean_edges_and_a_length_that_suits_it(AudioClipType type, float shortest, float longest)
    {
        var clip = s_clips.Value[type];
        var f = ClipFacts.Of(clip.Samples, clip.Rate);
        Assert.InRange(f.Seconds, shortest, longest);
        Assert.InRange(f.PeakDb, -6f, -0.5f);                  // loud enough, with headroom
        Assert.InRange(f.RmsDb, -30f, -8f);                    // not silent, not a wall of noise
        Assert.Equal(0, f.FullScaleSamples);
        Assert.InRange(f.CentroidHz, 300f, 6000f);             // bright but not hiss
        if (clip.Loops)
        {
            // The step from the last sample to the first is no bigger than the steps the music takes anyway.
            Assert.True(f.SeamJump <= f.LargestStep * 0.25f, $"{type}: seam jump {f.SeamJump} against the largest step {f.LargestStep}");
        }
        else
        {
            Assert.True(f.StartLevel < 0.01f && f.EndLevel < 0.01f, $"{type}: starts at {f.StartLevel}, ends at {f.EndLevel}");
        }
    }

    [Fact]
    public void Every_entry_of_the_table_but_the_markers_has_a_design_and_only_the_music_loops()
    {
        var named = Lengths.Select(row => (AudioClipType)row[0]).ToHashSet();
        foreach (var t in Enum.GetValues<AudioClipType>())
        {
            bool marker = t is AudioClipType.BGM_Start or AudioClipType.SFX_Start or AudioClipType.Count;
            Assert.Equal(!marker, s_clips.Value.ContainsKey(t));
            Assert.Equal(!marker, named.Contains(t));
        }
        Assert.Equal(new[] { AudioClipType.hud, AudioClipType.battle }, s_clips.Value.Values.Where(c => c.Loops).Select(c => c.Type));
    }

    [Fact]
    public void A_render_is_the_same_every_time()
    {
        var again = ClipRendering.RenderOne(AudioClipType.critical)!;
        Assert.Equal(s_clips.Value[AudioClipType.critical].Samples, again.Samples);
    }

    [Fact]
    public void A_clip_is_written_as_a_mono_16_bit_wav_file()
    {
        var wav = ClipWav.Encode(new short[] { 0, 1000, -1000 }, 44100);
        Assert.Equal(44 + 6, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal((short)1, BitConverter.ToInt16(wav, 22));     // mono
        Assert.Equal(44100, BitConverter.ToInt32(wav, 24));
        Assert.Equal((short)16, BitConverter.ToInt16(wav, 34));
        Assert.Equal((short)-1000, BitConverter.ToInt16(wav, 48));
    }

    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A5", 880f)]
    [InlineData("C4", 261.63f)]
    [InlineData("Bb3", 233.08f)]
    [InlineData("G#5", 830.61f)]
    public void Note_names_give_their_frequencies(string note, float hz) => Assert.Equal(hz, SynthBuffer.Hz(note), 0.05f);
}
