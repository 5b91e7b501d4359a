using Kestrel.Engine;

namespace Kestrel.Game;

public enum BodyShape { Round, Tall, Pear, Long, Blob, Drop, Bean, Cloud, Boxy }
public enum EarKind { None, Pointy, Long, Floppy, Round, Tufts, Frills, Bat, Flap }
public enum HornKind { None, Nubs, Unicorn, Curled, Twin, Rhino, Antlers }
public enum TailKind { None, Puff, Curly, Bushy, Long, Flame, Stinger, Leaf, Tails }
public enum WingKind { None, Feather, Bat, Bug, Angel }
public enum PatternKind { None, Spots, Stripes, Patch, Stars, Bands, Plates, Ribs }
public enum CrestKind { None, Sprout, Flower, Feather, Flame, Spikes, Quills, Tuft, Mane, Cap, Halo }
public enum EyeStyle { Dot, Big, Sleepy, Fierce, Starry, Bulge }
public enum MouthStyle { Smile, Cat, Beak, Fangs, Snout, Muzzle, Tiny }
public enum FeetKind { None, Paws, Talons, Stubby, Tentacles, Wisps }
public enum CrownKind { None, Gem, Tiara, Crown, GrandCrown }
public enum CreatureKind { Normal, Epic, Boss, Unknown }

/// <summary>The colours of one creature.</summary>
public readonly record struct CreaturePalette(Color Body, Color Belly, Color Accent, Color Outline, Color Eye)
{
    /// <summary>Darker body tone for the underside.</summary>
    public Color Shade => Color.Lerp(Body, Outline, 0.28f);
    /// <summary>Lighter body tone for the highlight.</summary>
    public Color Light => Body.Shade(0.5f);
}

/// <summary>
/// Everything that decides how one creature looks, derived from its template name only
/// (<see cref="For"/>): the same name always gives the same look.
/// </summary>
public sealed record CreatureLook
{
    public string Name { get; init; } = "";
    public CreatureKind Kind { get; init; }
    /// <summary>The species id ("bunny", "griffin", "golem"), or the name itself for unknown names.</summary>
    public string Species { get; init; } = "";
    /// <summary>Growth stage within the species (1 = baby); bosses count their variant here.</summary>
    public int Stage { get; init; } = 1;
    public BodyShape Body { get; init; }
    /// <summary>Body half-width and half-height in body units (about 1).</summary>
    public float Width { get; init; } = 1f;
    public float Height { get; init; } = 0.92f;
    public CreaturePalette Palette { get; init; }
    public EarKind Ears { get; init; }
    public HornKind Horns { get; init; }
    public TailKind Tail { get; init; }
    public WingKind Wings { get; init; }
    public PatternKind Pattern { get; init; }
    public CrestKind Crest { get; init; }
    public EyeStyle Eyes { get; init; }
    public MouthStyle Mouth { get; init; }
    public FeetKind Feet { get; init; } = FeetKind.Paws;
    public CrownKind Crown { get; init; }
    public bool Antennae { get; init; }
    public bool Whiskers { get; init; }
    public bool Cheeks { get; init; } = true;
    public bool Arms { get; init; }
    public bool Belly { get; init; } = true;
    public bool Brows { get; init; }
    /// <summary>Flyers hover above their shadow and flap.</summary>
    public bool Flies { get; init; }
    /// <summary>Size multiplier on top of the object's scale (later kinds are larger).</summary>
    public float Size { get; init; } = 1f;
    /// <summary>0 for the plainest kind, 1 for the grandest; drives ornaments and glow.</summary>
    public float Grandeur { get; init; }
    public bool Aura { get; init; }
    public Color AuraColor { get; init; } = Color.White;
    /// <summary>Sparkles twinkling around the creature.</summary>
    public int Sparkles { get; init; }
    /// <summary>Eye size multiplier (bosses narrow, babies big).</summary>
    public float EyeScale { get; init; } = 1f;
    /// <summary>A boss's look (a catalog boss, or a "boss_" name outside the catalog).</summary>
    public bool IsBoss => Kind == CreatureKind.Boss || Kind == CreatureKind.Unknown && Name.StartsWith("boss_", StringComparison.Ordinal);
    /// <summary>Number of features beyond the body: ears, horns, wings… (more for grander kinds).</summary>
    public int FeatureCount =>
        (Ears != EarKind.None ? 1 : 0) + (Horns != HornKind.None ? 1 : 0) + (Tail != TailKind.None ? 1 : 0) +
        (Wings != WingKind.None ? 1 : 0) + (Pattern != PatternKind.None ? 1 : 0) + (Crest != CrestKind.None ? 1 : 0) +
        (Crown != CrownKind.None ? 1 : 0) + (Antennae ? 1 : 0) + (Whiskers ? 1 : 0) + (Arms ? 1 : 0) + (Aura ? 1 : 0) +
        (Sparkles > 0 ? 1 : 0);

    /// <summary>Whether a part keeps moving while the creature stands still: a wagging tail, beating wings,
    /// a flickering flame, swaying wisps or tentacles, a glow, sparkles, a floating halo.</summary>
    public bool MovesAtRest =>
        Tail != TailKind.None || Wings != WingKind.None || Aura || Sparkles > 0 || Crest is CrestKind.Flame or CrestKind.Halo ||
        Feet is FeetKind.Wisps or FeetKind.Tentacles || Crown == CrownKind.GrandCrown;

    /// <summary>How far the figure reaches above its feet, in body units.</summary>
    public float ExtentUp
    {
        get
        {
            float top = 0;
            if (Crest is CrestKind.Cap) top = MathF.Max(top, 0.55f);
            else if (Crest is CrestKind.Halo) top = MathF.Max(top, 0.45f);
            else if (Crest != CrestKind.None) top = MathF.Max(top, 0.45f);
            if (Ears is EarKind.Long) top = MathF.Max(top, 0.95f);
            else if (Ears is EarKind.Bat) top = MathF.Max(top, 0.55f);
            else if (Ears != EarKind.None) top = MathF.Max(top, 0.3f);
            if (Horns is HornKind.Rhino or HornKind.Unicorn or HornKind.Antlers) top = MathF.Max(top, 0.6f);
            else if (Horns != HornKind.None) top = MathF.Max(top, 0.35f);
            if (Crown is CrownKind.Crown or CrownKind.GrandCrown) top = MathF.Max(top, 0.5f);
            if (Antennae) top = MathF.Max(top, 0.55f);
            if (Tail == TailKind.Tails) top = MathF.Max(top, 0.5f);
            return Height * (Body == BodyShape.Drop ? 2.42f : 2f) + top;
        }
    }

    /// <summary>How far the figure reaches to each side of its centre, in body units.</summary>
    public float ExtentSide => Width + MathF.Max(
        Wings != WingKind.None && Flies ? 0.75f : Wings != WingKind.None ? 0.3f : 0.12f,
        Tail switch { TailKind.Tails => 0.85f, TailKind.Bushy or TailKind.Long => 0.6f, TailKind.Flame => 0.55f, _ => 0f });

    /// <summary>The look of a template name (cached; any name yields a look).</summary>
    public static CreatureLook For(string templateName) => CreatureCatalog.LookFor(templateName);

    /// <summary>Identity of the look for comparisons: body, palette and feature set.</summary>
    public string Signature =>
        $"{Body}|{Stage}|{Palette}|{Ears}|{Horns}|{Tail}|{Wings}|{Pattern}|{Crest}|{Eyes}|{Mouth}|{Feet}|{Crown}|{Antennae}|{Whiskers}|{Arms}|{Aura}|{Sparkles}";
}
