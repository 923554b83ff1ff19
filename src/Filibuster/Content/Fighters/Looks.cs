/*
 * Holds the table that gives each fighter its appearance: the enums list the choices, Look bundles
 * one fighter's choices with its colours, and Looks keeps one Look for each roster index. The
 * table entries carry no campaign data; the static constructor asks Roster for it and replaces
 * each entry with a copy that has group and groupName filled in. The runtime runs that constructor
 * before the first use of Looks, so callers of Get, Count and GroupDeep see finished entries.
 * Drawing code such as Pictures looks entries up by index, so the table and the roster must keep
 * the same order.
 */
using Filibuster.Platform.Rendering;
using Filibuster.State;

namespace Filibuster.Content.Fighters;

/// <summary>
/// FighterBody.For turns the value into body measures such as hipHeight, torso, neck and headRy,
/// which Portrait uses to place the head. Average comes first, so it is the zero value a Look gets
/// when its entry leaves build out.
/// </summary>
public enum BuildKind { Average, Slim, Stocky, Tall, Short, Round }

/// <summary>
/// How a fighter carries its weight: heavy ones sink deep and settle slowly, springy ones bounce and overshoot,
/// lanky ones trail their head and arms behind the body, steady ones sit in between.
/// </summary>
public enum MotionStyle { Steady, Heavy, Springy, Lanky }
/// <summary>
/// Bald is the zero value, so an entry that leaves hair out gets a bald head and no error. Add new
/// styles after it to keep that default.
/// </summary>
public enum HairStyle { Bald, Horseshoe, CombOver, Bun, Quiff, Crop, Curls, Ponytail, SidePart, Bob, Spiky, SlickedBack, Afro, Pompadour, Buzz, LongWavy, Receding }
/// <summary>
/// None has to stay first: half of the table's entries leave facial out and rely on the zero value
/// meaning a bare face.
/// </summary>
public enum FacialHair { None, Moustache, Walrus, Beard, Goatee, Stubble, Handlebar, PencilMoustache, BushyBeard }
/// <summary>
/// Five entries set glasses; the other 17 depend on None being the zero value.
/// </summary>
public enum GlassesKind { None, Rectangular, Round, HalfMoon, Monocle }
public enum SuitCut { Single, Double, Waistcoat, Blazer, Pinstripe, Velvet }
public enum Neckwear { Tie, BowTie, Scarf, OpenCollar, Cravat, KnitTie }
/// <summary>
/// There is no None, so a look has exactly one accessory, and an entry that leaves it out gets
/// LapelPin, the zero value. Portrait tests for TopHat and allows 0.35 units above the head instead
/// of 0.1; a new tall hat gets that extra room only if it joins the test.
/// </summary>
public enum Accessory { LapelPin, PocketSquare, Rosette, Pearls, Headset, Sash, NameBadge, Watch, Briefcase, Boater, WideHat, Flower, TopHat, FlatCap, Bowler, Earrings, Medal }

/// <summary>Everything that makes one fighter recognisable: body, face, hair, clothes and one accessory.</summary>
public sealed record Look
{
    /// <summary>
    /// Required, so an entry without it does not compile. The position in the table, not this text,
    /// ties a look to its roster fighter; Podium uses the text to name its sprite.
    /// </summary>
    public required string identifier { get; init; }
    public BuildKind build { get; init; }
    /// <summary>
    /// Chosen apart from build, not derived from it: Slim goes with Springy for Nimbel but with
    /// Lanky for Ivorn.
    /// </summary>
    public MotionStyle motion { get; init; }
    public Rgba skin { get; init; }
    public HairStyle hair { get; init; }
    public Rgba hairColor { get; init; }
    public FacialHair facial { get; init; }
    public GlassesKind glasses { get; init; }
    /// <summary>Heavier brows, lines at the eyes and forehead.</summary>
    public bool wrinkles { get; init; }
    public bool freckles { get; init; }
    /// <summary>Lashes and lip colour.</summary>
    public bool lashes { get; init; }
    public bool bushyBrows { get; init; }
    /// <summary>Nose size: 0.8 small, 1 plain, 1.3 big; <see cref="hookNose"/> for a beak.</summary>
    public float nose { get; init; } = 1f;
    /// <summary>
    /// Independent of the size in nose: Ivorn combines the beak with 1.3, Vantor with 1.1.
    /// </summary>
    public bool hookNose { get; init; }
    /// <summary>Mouth: 0 flat line, 1 grin, 2 smirk, 3 frown.</summary>
    public int mouth { get; init; }
    public SuitCut cut { get; init; }
    public Rgba suit { get; init; }
    /// <summary>
    /// Has no fallback to suit, so a matching pair repeats the colour, as Nimbel's entry does.
    /// Leaving it out gives the default Rgba, not the suit's colour.
    /// </summary>
    public Rgba trousers { get; init; }
    /// <summary>
    /// An off-white unless the entry says otherwise; Gorrin, Wendrel and Brannoc set their own.
    /// </summary>
    public Rgba shirt { get; init; } = new(244, 244, 238);
    public Neckwear neck { get; init; }
    /// <summary>
    /// Set even when neck is OpenCollar: Gorrin and Brannoc repeat their shirt colour here, so a
    /// change to one of their shirts needs the same change here.
    /// </summary>
    public Rgba neckColor { get; init; }
    public Accessory accessory { get; init; }
    /// <summary>
    /// Picked to go with the accessory: both Pearls entries use #fbf6ea and both Watch entries use
    /// Gold.
    /// </summary>
    public Rgba accent { get; init; }
    /// <summary>
    /// No table entry sets this, so a change to the default recolours the shoes of all 22 looks.
    /// </summary>
    public Rgba shoes { get; init; } = new(40, 30, 28);
    /// <summary>The campaign colour: portrait backgrounds, badges.</summary>
    public Rgba group { get; init; }
    /// <summary>
    /// Empty until the static constructor copies the roster's group string in. Carrow gets the
    /// roster's string too, although its colour is not picked by that string.
    /// </summary>
    public string groupName { get; init; } = "";
}

/// <summary>The 22 fighters' looks, indexed as the roster.</summary>
public static class Looks
{
    // Campaign palettes: blues for one side, reds for the other, the extras their own.
    static readonly Rgba Blue1 = Rgba.Hex("#2f6fd6"), Blue2 = Rgba.Hex("#1d4f9e"), Blue3 = Rgba.Hex("#5a9cf0"), Blue4 = Rgba.Hex("#3b62b8"), BlueGroup = Rgba.Hex("#2a5fc4");
    /// <summary>
    /// Red1 to Red4 are picked freely for clothes and accents in the table, while RedGroup is what
    /// the static constructor assigns as the campaign colour. The blues above split the same way,
    /// so a campaign colour can change without touching a suit.
    /// </summary>
    static readonly Rgba Red1 = Rgba.Hex("#d83a34"), Red2 = Rgba.Hex("#a51f22"), Red3 = Rgba.Hex("#ec5c45"), Red4 = Rgba.Hex("#c2302f"), RedGroup = Rgba.Hex("#c8312c");
    /// <summary>
    /// Gold is an accent in several entries and also Carrow's group colour, so changing it alters
    /// that portrait's background too. Black is the near-black #1b1a1f, used for Carrow's suit and
    /// by GroupDeep.
    /// </summary>
    static readonly Rgba Gold = Rgba.Hex("#e2b43c"), Black = Rgba.Hex("#1b1a1f");

    /// <summary>
    /// Shared by the entries, so a change reaches each fighter that names the tone: SkinPale, for
    /// example, colours Penhold, Dalvin, Roswin and Vantor. Carrow's tone is written out in its own
    /// entry.
    /// </summary>
    static readonly Rgba SkinPale = Rgba.Hex("#f6d5c0"), SkinFair = Rgba.Hex("#f0c6a4"), SkinPink = Rgba.Hex("#f2bba2"), SkinTan = Rgba.Hex("#d9a27a"),
        SkinOlive = Rgba.Hex("#c99a6b"), SkinBrown = Rgba.Hex("#a06a45"), SkinDark = Rgba.Hex("#75492f"), SkinDeep = Rgba.Hex("#5c3823"), SkinRuddy = Rgba.Hex("#eaa98c");

    /// <summary>
    /// The position is the roster index, from Nimbel at 0 to Carrow at 21, so inserting or moving
    /// an entry shifts the looks of those after it. Static fields are initialised in the order they
    /// are written, so the palettes must stay above this array; a colour declared below it would
    /// still hold its default value when the entries copy it. The entries leave group and groupName
    /// out because the static constructor overwrites both.
    /// </summary>
    static readonly Look[] looks =
    {
        new() { identifier = "Nimbel", build = BuildKind.Slim, motion = MotionStyle.Springy, skin = SkinFair, hair = HairStyle.SidePart, hairColor = Rgba.Hex("#6b4425"),
            glasses = GlassesKind.Rectangular, mouth = 1, cut = SuitCut.Single, suit = Rgba.Hex("#27345a"), trousers = Rgba.Hex("#27345a"),
            neck = Neckwear.Tie, neckColor = Blue1, accessory = Accessory.LapelPin, accent = Gold },
        new() { identifier = "Falken", build = BuildKind.Tall, motion = MotionStyle.Lanky, skin = SkinTan, hair = HairStyle.Quiff, hairColor = Rgba.Hex("#201a18"),
            mouth = 2, nose = 1.1f, cut = SuitCut.Single, suit = Rgba.Hex("#b8bcc4"), trousers = Rgba.Hex("#b8bcc4"),
            neck = Neckwear.Tie, neckColor = Blue2, accessory = Accessory.PocketSquare, accent = Blue3 },
        new() { identifier = "Ulmark", build = BuildKind.Round, motion = MotionStyle.Heavy, skin = SkinPink, hair = HairStyle.Horseshoe, hairColor = Rgba.Hex("#e8e4dc"),
            facial = FacialHair.Walrus, glasses = GlassesKind.HalfMoon, wrinkles = true, nose = 1.3f, mouth = 0, cut = SuitCut.Single,
            suit = Rgba.Hex("#7a5a3c"), trousers = Rgba.Hex("#7a5a3c"), neck = Neckwear.BowTie, neckColor = Blue1, accessory = Accessory.Watch, accent = Gold },
        new() { identifier = "Elmond", build = BuildKind.Average, motion = MotionStyle.Steady, skin = SkinDark, hair = HairStyle.Crop, hairColor = Rgba.Hex("#b9b6b0"),
            facial = FacialHair.Beard, wrinkles = true, mouth = 2, cut = SuitCut.Double, suit = Rgba.Hex("#3a3d45"), trousers = Rgba.Hex("#3a3d45"),
            neck = Neckwear.Tie, neckColor = Blue3, accessory = Accessory.Rosette, accent = Blue1 },
        new() { identifier = "Penhold", build = BuildKind.Short, motion = MotionStyle.Springy, skin = SkinPale, hair = HairStyle.Bun, hairColor = Rgba.Hex("#9a4a26"),
            lashes = true, nose = 0.8f, mouth = 1, cut = SuitCut.Single, suit = Blue4, trousers = Blue4,
            neck = Neckwear.Scarf, neckColor = Rgba.Hex("#f2f0ea"), accessory = Accessory.Pearls, accent = Rgba.Hex("#fbf6ea") },
        new() { identifier = "Gorrin", build = BuildKind.Stocky, motion = MotionStyle.Heavy, skin = SkinOlive, hair = HairStyle.Curls, hairColor = Rgba.Hex("#1d1714"),
            facial = FacialHair.Stubble, bushyBrows = true, nose = 1.2f, mouth = 1, cut = SuitCut.Blazer, suit = Rgba.Hex("#1f2f55"), trousers = Rgba.Hex("#c7b28a"),
            neck = Neckwear.OpenCollar, neckColor = Rgba.Hex("#cfe0f5"), shirt = Rgba.Hex("#cfe0f5"), accessory = Accessory.Headset, accent = Rgba.Hex("#2b2b2b") },
        new() { identifier = "Tobrell", build = BuildKind.Tall, motion = MotionStyle.Lanky, skin = SkinDeep, hair = HairStyle.Bald, hairColor = Rgba.Hex("#1a1210"),
            facial = FacialHair.Goatee, mouth = 1, cut = SuitCut.Single, suit = Rgba.Hex("#4d6384"), trousers = Rgba.Hex("#4d6384"),
            neck = Neckwear.BowTie, neckColor = Blue3, accessory = Accessory.Sash, accent = Blue1 },
        new() { identifier = "Dalvin", build = BuildKind.Average, motion = MotionStyle.Springy, skin = SkinPale, hair = HairStyle.Spiky, hairColor = Rgba.Hex("#d9722e"),
            glasses = GlassesKind.Round, freckles = true, mouth = 1, nose = 0.9f, cut = SuitCut.Single, suit = Rgba.Hex("#c9a977"), trousers = Rgba.Hex("#c9a977"),
            neck = Neckwear.KnitTie, neckColor = Blue2, accessory = Accessory.NameBadge, accent = Blue1 },
        new() { identifier = "Kardel", build = BuildKind.Stocky, motion = MotionStyle.Heavy, skin = SkinPink, hair = HairStyle.CombOver, hairColor = Rgba.Hex("#e7c66a"),
            mouth = 3, nose = 1.1f, wrinkles = true, cut = SuitCut.Single, suit = Rgba.Hex("#1e2540"), trousers = Rgba.Hex("#1e2540"),
            neck = Neckwear.Tie, neckColor = Red1, accessory = Accessory.Rosette, accent = Red1 },
        new() { identifier = "Ivorn", build = BuildKind.Slim, motion = MotionStyle.Lanky, skin = SkinFair, hair = HairStyle.SidePart, hairColor = Rgba.Hex("#9a9a98"),
            hookNose = true, nose = 1.3f, wrinkles = true, mouth = 2, cut = SuitCut.Pinstripe, suit = Rgba.Hex("#3b3b42"), trousers = Rgba.Hex("#3b3b42"),
            neck = Neckwear.Tie, neckColor = Red2, accessory = Accessory.Flower, accent = Red3 },
        new() { identifier = "Quillan", build = BuildKind.Round, motion = MotionStyle.Heavy, skin = SkinTan, hair = HairStyle.Curls, hairColor = Rgba.Hex("#f0ede6"),
            facial = FacialHair.Handlebar, mouth = 1, wrinkles = true, cut = SuitCut.Single, suit = Rgba.Hex("#eee6cf"), trousers = Rgba.Hex("#eee6cf"),
            neck = Neckwear.BowTie, neckColor = Red1, accessory = Accessory.Boater, accent = Red2 },
        new() { identifier = "Ostrel", build = BuildKind.Tall, motion = MotionStyle.Lanky, skin = SkinBrown, hair = HairStyle.SlickedBack, hairColor = Rgba.Hex("#15110f"),
            facial = FacialHair.PencilMoustache, mouth = 2, cut = SuitCut.Double, suit = Rgba.Hex("#222226"), trousers = Rgba.Hex("#222226"),
            neck = Neckwear.Tie, neckColor = Red4, accessory = Accessory.Briefcase, accent = Rgba.Hex("#6b4424") },
        new() { identifier = "Trevane", build = BuildKind.Average, motion = MotionStyle.Steady, skin = SkinFair, hair = HairStyle.Bob, hairColor = Rgba.Hex("#efcf78"),
            lashes = true, nose = 0.85f, mouth = 1, cut = SuitCut.Single, suit = Red1, trousers = Red2,
            neck = Neckwear.OpenCollar, neckColor = Rgba.Hex("#ffffff"), accessory = Accessory.Pearls, accent = Rgba.Hex("#fbf6ea") },
        new() { identifier = "Wendrel", build = BuildKind.Round, motion = MotionStyle.Heavy, skin = SkinRuddy, hair = HairStyle.Receding, hairColor = Rgba.Hex("#5a3b22"),
            glasses = GlassesKind.Rectangular, mouth = 0, nose = 1.15f, cut = SuitCut.Waistcoat, suit = Rgba.Hex("#7c2a2a"), trousers = Rgba.Hex("#3c3036"),
            neck = Neckwear.Tie, neckColor = Red3, shirt = Rgba.Hex("#f4efe2"), accessory = Accessory.Watch, accent = Gold },
        new() { identifier = "Heskel", build = BuildKind.Stocky, motion = MotionStyle.Heavy, skin = SkinDark, hair = HairStyle.Buzz, hairColor = Rgba.Hex("#231a15"),
            facial = FacialHair.Moustache, bushyBrows = true, mouth = 3, cut = SuitCut.Single, suit = Rgba.Hex("#6e1f24"), trousers = Rgba.Hex("#6e1f24"),
            neck = Neckwear.Tie, neckColor = Rgba.Hex("#e8e0d0"), accessory = Accessory.WideHat, accent = Rgba.Hex("#c9b79a") },
        new() { identifier = "Roswin", build = BuildKind.Slim, motion = MotionStyle.Springy, skin = SkinPale, hair = HairStyle.Ponytail, hairColor = Rgba.Hex("#2e1d14"),
            lashes = true, nose = 0.8f, mouth = 2, cut = SuitCut.Single, suit = Rgba.Hex("#8d9096"), trousers = Rgba.Hex("#8d9096"),
            neck = Neckwear.Scarf, neckColor = Red1, accessory = Accessory.Earrings, accent = Gold },
        new() { identifier = "Selmar", build = BuildKind.Average, motion = MotionStyle.Steady, skin = SkinOlive, hair = HairStyle.LongWavy, hairColor = Rgba.Hex("#3a2616"),
            facial = FacialHair.BushyBeard, mouth = 1, cut = SuitCut.Blazer, suit = Rgba.Hex("#4f7a3a"), trousers = Rgba.Hex("#8a7a5e"),
            neck = Neckwear.Scarf, neckColor = Rgba.Hex("#a8d36a"), accessory = Accessory.Flower, accent = Rgba.Hex("#f2d23c") },
        new() { identifier = "Vantor", build = BuildKind.Tall, motion = MotionStyle.Lanky, skin = SkinPale, hair = HairStyle.Pompadour, hairColor = Rgba.Hex("#f4f1ea"),
            facial = FacialHair.Goatee, hookNose = true, nose = 1.1f, mouth = 2, cut = SuitCut.Velvet, suit = Rgba.Hex("#5b2d82"), trousers = Rgba.Hex("#2c1b3c"),
            neck = Neckwear.Cravat, neckColor = Rgba.Hex("#c9a4e8"), accessory = Accessory.TopHat, accent = Rgba.Hex("#b57ae0") },
        new() { identifier = "Brannoc", build = BuildKind.Stocky, motion = MotionStyle.Heavy, skin = SkinRuddy, hair = HairStyle.Buzz, hairColor = Rgba.Hex("#b7471f"),
            facial = FacialHair.BushyBeard, bushyBrows = true, mouth = 1, nose = 1.2f, cut = SuitCut.Blazer, suit = Rgba.Hex("#c46a25"), trousers = Rgba.Hex("#4a3b30"),
            neck = Neckwear.OpenCollar, shirt = Rgba.Hex("#f1e6cf"), neckColor = Rgba.Hex("#f1e6cf"), accessory = Accessory.FlatCap, accent = Rgba.Hex("#7a5634") },
        new() { identifier = "Orrick", build = BuildKind.Short, motion = MotionStyle.Springy, skin = SkinTan, hair = HairStyle.Crop, hairColor = Rgba.Hex("#2a201a"),
            facial = FacialHair.Handlebar, mouth = 2, cut = SuitCut.Single, suit = Rgba.Hex("#1f8a84"), trousers = Rgba.Hex("#1f8a84"),
            neck = Neckwear.BowTie, neckColor = Rgba.Hex("#f4d25a"), accessory = Accessory.Bowler, accent = Rgba.Hex("#2a2424") },
        new() { identifier = "Merrow", build = BuildKind.Average, motion = MotionStyle.Steady, skin = SkinDeep, hair = HairStyle.Afro, hairColor = Rgba.Hex("#1b1310"),
            lashes = true, nose = 0.9f, mouth = 1, glasses = GlassesKind.Round, cut = SuitCut.Single, suit = Rgba.Hex("#e0a82a"), trousers = Rgba.Hex("#e0a82a"),
            neck = Neckwear.Scarf, neckColor = Rgba.Hex("#7a3a86"), accessory = Accessory.Earrings, accent = Gold },
        new() { identifier = "Carrow", build = BuildKind.Tall, motion = MotionStyle.Lanky, skin = Rgba.Hex("#e8d2c2"), hair = HairStyle.SlickedBack, hairColor = Rgba.Hex("#2a2a2e"),
            wrinkles = true, hookNose = true, nose = 1.2f, mouth = 2, cut = SuitCut.Double, suit = Black, trousers = Black,
            neck = Neckwear.Tie, neckColor = Gold, accessory = Accessory.Medal, accent = Gold },
    };

    /// <summary>
    /// Group colours for fighters outside both campaigns, taken in order from index 16: Selmar at
    /// 16 gets the first and Merrow at 20 the fifth. With a sixth such fighter the modulo would
    /// start again at the first colour.
    /// </summary>
    static readonly Rgba[] extraGroups = { Rgba.Hex("#4f9a3a"), Rgba.Hex("#7a3fb0"), Rgba.Hex("#e07a24"), Rgba.Hex("#1f9c94"), Rgba.Hex("#d9a21e") };

    /// <summary>
    /// Runs once, after the field initialisers, so looks and extraGroups are already filled. It
    /// calls into Roster, so Roster must be able to answer without using Looks; a call back from
    /// the same thread would find groups not yet assigned.
    /// </summary>
    static Looks()
    {
        // Goes by the table's length, so each entry needs a roster fighter at the same index.
        for (var i = 0; i < looks.Length; i++)
        {
            var info = Roster.Get(i);
            // Index 21, Carrow, is tested before the roster group, so it turns gold whatever its
            // group is; GroupDeep repeats the 21, and both must move if Carrow does. The last arm
            // needs an index of 16 or more, because % keeps the sign in C#: 18 gives 2, but 15
            // would give -1, and the failed lookup would stop the type from initialising.
            var g = i == 21 ? Gold : info.group switch
            {
                Roster.Democratic => BlueGroup,
                Roster.Republican => RedGroup,
                _ => extraGroups[(i - 16) % extraGroups.Length],
            };
            // Look's properties are init-only, so the finished entry is a copy made by with that
            // takes the old one's slot. The readonly on the array protects the reference, not its
            // elements.
            looks[i] = looks[i] with { group = g, groupName = info.group };
        }
    }

    /// <summary>
    /// The number of table entries, 22, not a count asked of Roster. Valid indexes for Get run from
    /// 0 to one less.
    /// </summary>
    public static int Count => looks.Length;

    /// <summary>The look of a roster fighter; out of range gives fighter 0's.</summary>
    public static Look Get(int index) => (uint)index < (uint)looks.Length ? looks[index] : looks[0];

    /// <summary>A second colour for the portrait background ring (Carrow's black under gold).</summary>
    public static Rgba GroupDeep(int index) => index == 21 ? Black : Get(index).group.Shade(-0.45f);
}
