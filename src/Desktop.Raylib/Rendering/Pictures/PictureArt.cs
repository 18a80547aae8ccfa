/*
 * Turns a picture name into a freshly painted CPU image. TryDraw finds the name's painter in
 * Painters, wraps a transparent image in a Canvas and runs the painter on it; when it returns
 * false, PictureLibrary.Get uses Disc instead. Thought pictures paint the bubble first and then
 * run an icon method over it, while the emojis share Face. Shapes overwrite the pixels beneath
 * them, so the order of calls inside a painter is part of the picture. Nothing is cached here:
 * each call makes a new image, which the caller must unload.
 */
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using R = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Desktop.Raylib.Rendering.Pictures;

/// <summary>
/// The game's pictures drawn by code into 128-pixel square images (see <see cref="PictureNames"/>):
/// thought bubbles with a ride or stall, emojis, the cash and arrow icons, and plain shapes. Everything
/// is made from discs, boxes, triangles and thick lines, so no picture files ship with the game.
/// </summary>
public static class PictureArt
{
    /// <summary>
    /// Side of the square image in pixels, and the default cell size of AtlasLayout. The painters
    /// use fixed coordinates laid out for 128, so changing this alone moves the border but does not
    /// scale the drawings.
    /// </summary>
    public const int Size = 128;

    /// <summary>Draws the picture of a known name; false (and no image) for a name without art.</summary>
    public static bool TryDraw(string name, out Image image)
    {
        // The lookup is ordinal, so case matters. On a miss the image is default and owns no
        // pixels, so the caller has nothing to unload.
        if (!Painters.TryGetValue(name, out var paint)) { image = default; return false; }
        image = R.GenImageColor(Size, Size, RColor.Blank);
        // Canvas receives a copy of the Image struct, but both copies point at the same pixel
        // memory, so what the painter draws shows up in the image returned here.
        paint(new Canvas(image));
        return true;
    }

    /// <summary>A plain white disc: the picture of every name without art.</summary>
    public static Image Disc()
    {
        var image = R.GenImageColor(Size, Size, RColor.Blank);
        // Radius 62 around the centre 64 reaches from about 2 to 126, which leaves a thin clear
        // margin inside the image.
        new Canvas(image).Disc(64, 64, 62, RColor.White);
        return image;
    }

    /// <summary>Rings from the rim inwards, each more opaque, so the disc fades smoothly to its edge.</summary>
    private static void SoftShadow(Canvas c)
    {
        // Goes from large to small because each disc replaces the pixels under it; the other way
        // round, the outermost disc would wipe out the rest.
        for (int r = 62; r > 0; r -= 2)
        {
            float t = 1f - r / 62f;
            // The factor 2.2 makes the fade reach full strength before the centre: radius 62 gives
            // alpha 0, radius 60 gives 18, radius 34 gives 253, and from radius 32 inwards the
            // minimum caps it at 255.
            byte a = (byte)MathF.Round(255f * MathF.Min(1f, t * 2.2f));
            c.Disc(64, 64, r, new RColor((byte)255, (byte)255, (byte)255, a));
        }
    }

    /// <summary>
    /// Entries are delegates, so the colour fields declared further down are read only when a
    /// painter runs, after the static fields are all set. An entry that used Ink or Red while this
    /// table is being built would get an empty colour, since static fields are initialised in
    /// textual order.
    /// </summary>
    private static readonly Dictionary<string, Action<Canvas>> Painters = new(StringComparer.Ordinal)
    {
        [PictureNames.Circle] = c => c.Disc(64, 64, 62, RColor.White),
        [PictureNames.White] = c => c.Box(0, 0, Size, Size, RColor.White),
        [PictureNames.SoftShadow] = SoftShadow,
        [PictureNames.Ring] = c => { c.Disc(64, 64, 62, RColor.White); c.Disc(64, 64, 46, RColor.Blank); },
        [PictureNames.Star] = c => StarShape(c, 64, 68, 61, 25, RColor.White),
        [PictureNames.Heart] = c => HeartShape(c, 64, 64, 1f, RColor.White),
        [PictureNames.Coin] = Coin,
        [PictureNames.ThoughtFerrisWheel] = c => Thought(c, FerrisWheel),
        [PictureNames.ThoughtCoaster] = c => Thought(c, Coaster),
        [PictureNames.ThoughtCarousel] = c => Thought(c, Carousel),
        [PictureNames.ThoughtTrain] = c => Thought(c, Train),
        [PictureNames.ThoughtTeacups] = c => Thought(c, Teacup),
        [PictureNames.ThoughtDropTower] = c => Thought(c, DropTower),
        [PictureNames.ThoughtSwing] = c => Thought(c, Swing),
        [PictureNames.ThoughtBumperCars] = c => Thought(c, BumperCars),
        [PictureNames.ThoughtPirateShip] = c => Thought(c, PirateShip),
        [PictureNames.ThoughtHauntedHouse] = c => Thought(c, HauntedHouse),
        [PictureNames.ThoughtIceCream] = c => Thought(c, IceCream),
        [PictureNames.ThoughtCoke] = c => Thought(c, Coke),
        [PictureNames.ThoughtCoconut] = c => Thought(c, Coconut),
        [PictureNames.ThoughtDonut] = c => Thought(c, Donut),
        [PictureNames.ThoughtCoffee] = c => Thought(c, Coffee),
        [PictureNames.ThoughtBurger] = c => Thought(c, Burger),
        [PictureNames.EmojiHappy] = c => Face(c, Mood.Happy),
        [PictureNames.EmojiScream] = c => Face(c, Mood.Scream),
        [PictureNames.EmojiLove] = c => Face(c, Mood.Love),
        [PictureNames.EmojiAngry] = c => Face(c, Mood.Angry),
        [PictureNames.EmojiSad] = c => Face(c, Mood.Sad),
        [PictureNames.IconCash] = Cash,
        [PictureNames.IconArrow] = Arrow,
    };

    /// <summary>Names that have art (every name of <see cref="PictureNames.All"/>).</summary>
    public static IEnumerable<string> Names => Painters.Keys;

    /// <summary>
    /// An opaque colour. Channels must lie in 0 to 255, because the casts to byte do not clamp.
    /// </summary>
    private static RColor C(int r, int g, int b) => new((byte)r, (byte)g, (byte)b, (byte)255);

    private static readonly RColor Ink = C(50, 40, 60);
    private static readonly RColor Red = C(226, 70, 70);
    private static readonly RColor Blue = C(60, 130, 220);
    private static readonly RColor Yellow = C(255, 200, 50);
    private static readonly RColor Brown = C(130, 82, 45);
    /// <summary>
    /// Fill of the bubble, and also the colour icons use to rub out parts of a shape, as in Teacup
    /// and Burger. Those spots blend in only while both use the same colour.
    /// </summary>
    private static readonly RColor Cloud = RColor.White;

    // Thought bubbles -----------------------------------------------------------------------------

    /// <summary>A cloud with two small puffs trailing to the lower left, and the icon in the middle (centre 64, 52).</summary>
    private static void Thought(Canvas c, Action<Canvas> icon)
    {
        var edge = C(150, 160, 175);
        ReadOnlySpan<(int X, int Y, int R)> puffs = [(40, 56, 30), (64, 40, 34), (90, 54, 30), (64, 70, 30), (30, 38, 18), (98, 34, 18)];
        // Paints the rims of the whole cloud before any fill: each puff is drawn 3 pixels larger
        // in the edge colour, then again at its own size. Finishing one puff at a time would leave
        // rim lines running across its neighbours.
        foreach (var p in puffs) c.Disc(p.X, p.Y, p.R + 3, edge);
        c.Disc(22, 104, 10, edge);
        c.Disc(10, 120, 6, edge);
        foreach (var p in puffs) c.Disc(p.X, p.Y, p.R, Cloud);
        c.Disc(22, 104, 7, Cloud);
        c.Disc(10, 120, 4, Cloud);
        // The icon comes last, since anything painted after it would overwrite it.
        icon(c);
    }

    private static void FerrisWheel(Canvas c)
    {
        // The legs go first so that the wheel and hub cover their upper ends.
        c.Line(64, 52, 46, 92, 5, Ink);
        c.Line(64, 52, 82, 92, 5, Ink);
        c.Ring(64, 50, 30, 4, Blue);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8;
            c.Line(64, 50, 64 + MathF.Cos(a) * 30, 50 + MathF.Sin(a) * 30, 2, Blue);
            // Cabins sit 45 degrees apart, at the spoke ends. With y growing downwards, i = 2 (a
            // quarter turn) lands at the bottom, at (64, 80). Even ones are red and odd ones
            // yellow, which alternates all the way round because 8 is even.
            c.Disc(64 + (int)(MathF.Cos(a) * 30), 50 + (int)(MathF.Sin(a) * 30), 6, i % 2 == 0 ? Red : Yellow);
        }
        c.Disc(64, 50, 5, Ink);
    }

    private static void Coaster(Canvas c)
    {
        // Height of the track at x: one hump, then flat. The sine runs through one and a half
        // half-waves between x = 24 and 104; it peaks near x = 51 at y = 40, and past x = 77 it
        // turns negative, where the maximum with 0 holds the track at y = 70.
        Vector2 Track(float x) => new(x, 70 - 30 * MathF.Max(0f, MathF.Sin((x - 24) / 80f * MathF.PI * 1.5f)));
        for (int x = 28; x <= 100; x += 12) c.Line(x, Track(x).Y, x, 88, 2, C(150, 110, 80));
        // Steps of 4 approximate the curve with short lines; the last starts at x = 100 and ends
        // at 104.
        for (int x = 24; x < 104; x += 4) c.Line(Track(x), Track(x + 4), 5, Red);
        // The car rides the rising side: Track(44) is about y = 42, so its box covers y 28 to 39,
        // just above the rail.
        var car = Track(44);
        c.Box((int)car.X - 10, (int)car.Y - 14, 20, 12, Blue);
        c.Disc((int)car.X - 5, (int)car.Y - 18, 4, C(240, 200, 160));
        c.Line(20, 88, 108, 88, 3, Ink);
    }

    private static void Carousel(Canvas c)
    {
        c.Triangle(new(28, 40), new(64, 18), new(100, 40), Red);
        c.Box(28, 40, 72, 6, Yellow);
        c.Box(61, 46, 6, 34, Ink);
        c.Line(42, 46, 42, 72, 2, Ink);
        c.Line(86, 46, 86, 72, 2, Ink);
        c.Box(34, 62, 16, 8, C(250, 250, 250));
        c.Box(78, 58, 16, 8, C(250, 250, 250));
        c.Box(34, 62, 16, 8, C(200, 120, 200));
        c.Box(78, 58, 16, 8, C(120, 200, 230));
        c.Box(26, 80, 76, 8, Red);
    }

    private static void Train(Canvas c)
    {
        c.Box(26, 50, 44, 24, Red);
        c.Box(70, 38, 28, 36, Blue);
        c.Box(76, 44, 16, 12, C(200, 230, 255));
        c.Box(34, 36, 10, 14, Ink);
        c.Disc(39, 30, 6, C(200, 200, 210));
        c.Disc(46, 22, 5, C(215, 215, 225));
        c.Box(22, 74, 80, 5, Ink);
        c.Disc(38, 82, 8, Ink);
        c.Disc(62, 82, 8, Ink);
        c.Disc(86, 82, 8, Ink);
    }

    private static void Teacup(Canvas c)
    {
        c.Box(24, 78, 80, 6, C(200, 170, 230));
        c.Ring(92, 54, 11, 5, C(240, 120, 170));
        c.Disc(64, 56, 24, C(240, 120, 170));
        // A bubble-coloured box rubs out the upper half of the disc and leaves a round bowl; the
        // next box adds the straight walls. It also trims the part of the handle that lies inside
        // the cup.
        c.Box(36, 32, 56, 24, Cloud);
        c.Box(40, 38, 48, 20, C(240, 120, 170));
        c.Box(40, 38, 48, 5, C(250, 200, 220));
        c.Disc(52, 62, 4, Cloud);
        c.Disc(70, 64, 4, Cloud);
    }

    private static void DropTower(Canvas c)
    {
        c.Box(58, 14, 12, 74, C(120, 130, 150));
        c.Disc(64, 14, 7, Red);
        c.Box(46, 34, 36, 12, Yellow);
        c.Disc(52, 48, 4, C(240, 200, 160));
        c.Disc(64, 48, 4, C(240, 200, 160));
        c.Disc(76, 48, 4, C(240, 200, 160));
        c.Box(40, 86, 48, 6, Ink);
        // Four slanted braces, starting at y 56, 64, 72 and 80. The last ends at y 86, where the
        // base begins.
        for (int y = 56; y < 84; y += 8) c.Line(60, y, 68, y + 6, 1, C(90, 95, 110));
    }

    private static void Swing(Canvas c)
    {
        c.Box(60, 28, 8, 60, Ink);
        c.Triangle(new(30, 30), new(64, 14), new(98, 30), Blue);
        // Each chain hangs from X1 on the roof's lower edge (y 30) to its seat at (X2, Y2). The
        // outer two lean out and end higher, at 62 against 70.
        ReadOnlySpan<(int X1, int X2, int Y2)> chains = [(36, 22, 62), (52, 44, 70), (76, 84, 70), (92, 106, 62)];
        foreach (var ch in chains)
        {
            c.Line(ch.X1, 30, ch.X2, ch.Y2, 2, C(110, 110, 120));
            c.Box(ch.X2 - 5, ch.Y2, 10, 5, Red);
        }
        c.Box(34, 86, 60, 5, Ink);
    }

    private static void BumperCars(Canvas c)
    {
        // Here x and y are the top left of the body. The bumper sticks out 4 pixels on both sides
        // and the pole rises 24 above the body, so the blue car's pole ends at (96, 28), by the
        // spark.
        void Car(int x, int y, RColor body)
        {
            c.Box(x - 4, y + 10, 38, 8, Ink);
            c.Box(x, y, 30, 14, body);
            c.Disc(x + 15, y - 4, 6, C(240, 200, 160));
            c.Line(x + 22, y, x + 26, y - 24, 2, Ink);
        }
        Car(20, 60, Red);
        Car(70, 52, Blue);
        c.Line(86, 28, 100, 22, 3, Yellow);
        c.Line(100, 22, 96, 34, 3, Yellow);
    }

    private static void PirateShip(Canvas c)
    {
        c.Line(64, 18, 44, 90, 4, Ink);
        c.Line(64, 18, 84, 90, 4, Ink);
        // The hull is a trapezoid split along the diagonal from (22, 56) to (90, 76); both
        // triangles must keep that shared edge or a gap opens.
        c.Triangle(new(22, 56), new(106, 56), new(90, 76), Brown);
        c.Triangle(new(22, 56), new(90, 76), new(38, 76), Brown);
        c.Box(62, 22, 4, 34, Ink);
        c.Triangle(new(66, 24), new(88, 44), new(66, 48), Cloud);
        c.Triangle(new(66, 24), new(86, 44), new(68, 46), C(230, 230, 235));
        c.Box(56, 20, 8, 6, Ink);
        c.Line(28, 62, 100, 62, 2, Yellow);
    }

    private static void HauntedHouse(Canvas c)
    {
        var wall = C(90, 70, 120);
        c.Triangle(new(26, 44), new(64, 16), new(102, 44), C(60, 45, 80));
        c.Box(32, 44, 64, 44, wall);
        c.Box(40, 52, 14, 14, Yellow);
        c.Box(74, 52, 14, 14, Yellow);
        c.Box(56, 66, 16, 22, C(40, 30, 50));
        // A little ghost at the corner.
        c.Disc(100, 66, 10, C(245, 245, 255));
        // As wide as the disc above (20 pixels), so the two join into a round head on a straight
        // body. The eyes have to follow it.
        c.Box(90, 66, 20, 14, C(245, 245, 255));
        c.Disc(97, 64, 2, Ink);
        c.Disc(103, 64, 2, Ink);
    }

    private static void IceCream(Canvas c)
    {
        c.Triangle(new(46, 52), new(82, 52), new(64, 94), C(220, 170, 100));
        c.Line(52, 60, 74, 76, 2, C(180, 130, 70));
        c.Line(76, 60, 56, 76, 2, C(180, 130, 70));
        // The scoops come after the cone: they reach down to y 58 and hide its flat rim at y 52.
        c.Disc(56, 44, 14, C(250, 160, 190));
        c.Disc(72, 44, 14, C(250, 240, 200));
        c.Disc(64, 30, 14, C(140, 90, 60));
        c.Disc(64, 18, 4, Red);
    }

    private static void Coke(Canvas c)
    {
        c.Box(48, 42, 32, 48, Red);
        c.Disc(64, 42, 16, Red);
        c.Box(58, 16, 12, 26, Red);
        c.Box(57, 12, 14, 6, C(120, 120, 130));
        c.Box(48, 56, 32, 10, Cloud);
        c.Line(50, 61, 78, 61, 2, Red);
        // Drawn after the label so that the highlight runs unbroken across it.
        c.Box(52, 44, 4, 36, C(255, 150, 150));
    }

    private static void Coconut(Canvas c)
    {
        c.Disc(64, 58, 30, Brown);
        c.Disc(64, 58, 26, C(150, 100, 60));
        c.Disc(56, 44, 4, C(70, 45, 25));
        c.Disc(70, 42, 4, C(70, 45, 25));
        c.Disc(64, 52, 4, C(70, 45, 25));
        c.Line(70, 46, 92, 14, 4, C(250, 110, 160));
        c.Line(92, 14, 100, 16, 4, C(250, 110, 160));
        c.Triangle(new(30, 40), new(50, 26), new(42, 50), C(80, 170, 80));
    }

    private static void Donut(Canvas c)
    {
        c.Disc(64, 54, 32, C(220, 160, 90));
        c.Disc(64, 52, 28, C(250, 130, 180));
        // The hole is painted in the bubble's colour rather than cut with a clear one, which would
        // open a hole through the bubble as well.
        c.Disc(64, 54, 10, Cloud);
        ReadOnlySpan<(int X, int Y, int Hue)> sprinkles = [(48, 36, 0), (78, 38, 1), (84, 58, 2), (46, 64, 1), (62, 74, 0), (74, 70, 2), (40, 50, 2), (60, 32, 1)];
        foreach (var s in sprinkles)
            c.Line(s.X, s.Y, s.X + 5, s.Y + 3, 2, s.Hue switch { 0 => Yellow, 1 => Blue, _ => Cloud });
    }

    private static void Coffee(Canvas c)
    {
        c.Box(30, 84, 62, 5, C(200, 200, 210));
        c.Ring(86, 62, 10, 5, Cloud);
        c.Box(38, 46, 44, 38, Cloud);
        c.Ring(86, 62, 10, 4, C(160, 160, 170));
        // Drawn after the handle, so it covers the part of the ring that lies within the cup.
        c.Box(40, 46, 40, 36, C(230, 230, 235));
        c.Box(40, 46, 40, 6, Brown);
        c.Box(44, 58, 32, 14, C(160, 110, 70));
        for (int i = 0; i < 3; i++)
        {
            int x = 48 + i * 12;
            c.Line(x, 40, x + 4, 32, 2, C(170, 170, 180));
            c.Line(x + 4, 32, x, 22, 2, C(170, 170, 180));
        }
    }

    private static void Burger(Canvas c)
    {
        var bun = C(225, 160, 80);
        c.Disc(64, 50, 30, bun);
        // Rubs out the lower part of the bun disc, leaving a dome. The fillings and the lower bun
        // then stack in the cleared space from y 48 down to 80.
        c.Box(30, 50, 68, 30, Cloud);
        c.Box(32, 48, 64, 6, C(90, 180, 70));
        c.Box(34, 54, 60, 6, Yellow);
        c.Box(32, 60, 64, 10, C(110, 60, 40));
        c.Box(34, 70, 60, 10, bun);
        c.Disc(52, 34, 2, C(255, 240, 200));
        c.Disc(66, 28, 2, C(255, 240, 200));
        c.Disc(78, 36, 2, C(255, 240, 200));
    }

    // Emojis -----------------------------------------------------------------------------------------

    private enum Mood { Happy, Scream, Love, Angry, Sad }

    private static void Face(Canvas c, Mood mood)
    {
        // Only Angry and Scream have a skin of their own; the other moods share the yellow one.
        var skin = mood switch { Mood.Angry => C(245, 120, 60), Mood.Scream => C(255, 225, 120), _ => Yellow };
        c.Disc(64, 64, 60, C(200, 140, 30));
        c.Disc(64, 64, 57, skin);
        if (mood == Mood.Scream) c.Disc(64, 36, 26, C(170, 200, 240));
        var dark = C(70, 45, 25);
        // Eyes and mouths are chosen in two separate switches because moods share them
        // differently: Happy, Angry and Sad have the same eyes, while Happy and Love have the same
        // mouth.
        switch (mood)
        {
            case Mood.Love:
                HeartShape(c, 42, 52, 0.3f, Red);
                HeartShape(c, 86, 52, 0.3f, Red);
                break;
            case Mood.Scream:
                c.Disc(44, 52, 11, Cloud); c.Disc(84, 52, 11, Cloud);
                c.Disc(44, 52, 5, dark); c.Disc(84, 52, 5, dark);
                break;
            default:
                c.Disc(44, 52, 8, dark);
                c.Disc(84, 52, 8, dark);
                break;
        }
        switch (mood)
        {
            case Mood.Happy:
            case Mood.Love:
                // Angles grow downwards on screen, so 20 to 160 passes through 90, the lowest
                // point, and makes a smile with its bottom at y 96.
                c.Arc(64, 72, 24, 20, 160, 5, dark);
                break;
            case Mood.Scream:
                c.Disc(64, 92, 16, dark);
                c.Box(48, 90, 32, 20, dark);
                c.Disc(64, 110, 16, skin);
                c.Disc(64, 92, 12, C(190, 60, 60));
                break;
            case Mood.Angry:
                c.Line(30, 34, 54, 44, 6, dark);
                c.Line(98, 34, 74, 44, 6, dark);
                // From 205 to 335 the arc passes through 270, the highest point, and makes a
                // frown. Its centre is therefore set low, at y 104, which puts the top of the
                // mouth at y 82.
                c.Arc(64, 104, 22, 205, 335, 5, dark);
                break;
            case Mood.Sad:
                c.Arc(64, 106, 22, 215, 325, 5, dark);
                c.Disc(88, 74, 7, Blue);
                c.Triangle(new(82, 72), new(88, 60), new(94, 72), Blue);
                break;
        }
    }

    // Icons and shapes -------------------------------------------------------------------------------

    private static void Cash(Canvas c)
    {
        var dark = C(40, 120, 60);
        c.Box(6, 30, 116, 68, dark);
        c.Box(12, 36, 104, 56, C(120, 200, 120));
        c.Disc(64, 64, 22, dark);
        c.Disc(64, 64, 18, C(160, 225, 150));
        c.Text("$", 56, 48, 34, dark);
        c.Disc(26, 64, 6, dark);
        c.Disc(102, 64, 6, dark);
    }

    private static void Arrow(Canvas c)
    {
        var edge = C(120, 60, 0);
        var fill = C(255, 190, 40);
        c.Box(44, 6, 40, 62, edge);
        c.Triangle(new(12, 62), new(116, 62), new(64, 122), edge);
        // The same arrow again, smaller, leaves the edge colour showing as an outline. This shaft
        // runs to y 70, past the base of the inner head at y 68, so no edge-coloured strip is left
        // between them.
        c.Box(50, 12, 28, 58, fill);
        c.Triangle(new(26, 68), new(102, 68), new(64, 112), fill);
    }

    private static void Coin(Canvas c)
    {
        c.Disc(64, 64, 62, C(240, 190, 40));
        c.Disc(64, 64, 50, C(255, 215, 80));
        c.Box(56, 34, 16, 60, C(220, 160, 30));
    }

    private static void StarShape(Canvas c, float cx, float cy, float outer, float inner, RColor colour)
    {
        // Ten corners 36 degrees apart, alternating between the outer and inner radius and
        // starting straight up. For the Star picture the first is (64, 7) and the lowest points
        // end near y 117, which is why its centre is at 68 and not 64.
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        // A fan from the centre, because the outline is concave; the modulo joins the last corner
        // back to the first.
        for (int i = 0; i < 10; i++) c.Triangle(new(cx, cy), pts[i], pts[(i + 1) % 10], colour);
    }

    private static void HeartShape(Canvas c, float cx, float cy, float scale, RColor colour)
    {
        float s = scale;
        // Two discs form the lobes and a triangle the point. At scale 1 around (64, 64), the discs
        // have radius 30 at (40, 46) and (88, 46), and the tip is at (64, 118). The casts drop
        // fractions: at scale 0.3 the radius is 9 and the left disc of the heart at x 42 has its
        // centre at 34.
        c.Disc((int)(cx - 24 * s), (int)(cy - 18 * s), (int)(30 * s), colour);
        c.Disc((int)(cx + 24 * s), (int)(cy - 18 * s), (int)(30 * s), colour);
        c.Triangle(new(cx - 52 * s, cy - 8 * s), new(cx + 52 * s, cy - 8 * s), new(cx, cy + 54 * s), colour);
    }

    /// <summary>Drawing calls on one image, with triangles accepted in either winding.</summary>
    private sealed class Canvas(Image image)
    {
        /// <summary>
        /// A field rather than the constructor parameter, so the raylib calls can take it by
        /// reference. The struct is this canvas's own, but the pixels it points to are shared with
        /// the caller's image.
        /// </summary>
        private Image img = image;

        /// <summary>A filled disc; pixels are replaced, not blended, so a clear colour cuts a hole.</summary>
        public void Disc(int x, int y, int r, RColor colour) => R.ImageDrawCircle(ref img, x, y, r, colour);

        /// <summary>
        /// A circle outline of 48 short lines, 7.5 degrees each, that leaves the inside untouched.
        /// The thickness is centred on the radius: radius 30 with thickness 4 covers about 28 to
        /// 32.
        /// </summary>
        public void Ring(int x, int y, int r, int thickness, RColor colour)
        {
            for (int i = 0; i < 48; i++)
            {
                float a = i * MathF.Tau / 48, b = (i + 1) * MathF.Tau / 48;
                Line(x + MathF.Cos(a) * r, y + MathF.Sin(a) * r, x + MathF.Cos(b) * r, y + MathF.Sin(b) * r, thickness, colour);
            }
        }

        /// <summary>An arc of a circle from one angle to another (degrees, 0 to the right, growing downwards on screen).</summary>
        public void Arc(int x, int y, int r, float fromDeg, float toDeg, int thickness, RColor colour)
        {
            const int Steps = 16;
            for (int i = 0; i < Steps; i++)
            {
                // Start and end of one of 16 equal pieces, turned into radians. The smile's 140
                // degrees give 8.75 per piece, and each piece starts where the one before ended.
                float a = (fromDeg + (toDeg - fromDeg) * i / Steps) * MathF.PI / 180f;
                float b = (fromDeg + (toDeg - fromDeg) * (i + 1) / Steps) * MathF.PI / 180f;
                Line(x + MathF.Cos(a) * r, y + MathF.Sin(a) * r, x + MathF.Cos(b) * r, y + MathF.Sin(b) * r, thickness, colour);
            }
        }

        /// <summary>
        /// Here x and y are the top left corner, and the right and bottom ends are exclusive: x 30
        /// with width 68 fills columns 30 to 97.
        /// </summary>
        public void Box(int x, int y, int w, int h, RColor colour) => R.ImageDrawRectangle(ref img, x, y, w, h, colour);

        public void Line(float x1, float y1, float x2, float y2, int thickness, RColor colour) =>
            Line(new Vector2(x1, y1), new Vector2(x2, y2), thickness, colour);

        public void Line(Vector2 a, Vector2 b, int thickness, RColor colour)
        {
            // Thick lines as a quad plus round caps, which join neatly into curves.
            var d = b - a;
            float len = d.Length();
            // Points that all but coincide give no direction, and dividing by a zero length would
            // make the corners NaN, so a dot of radius 1 or more is drawn instead.
            if (len < 0.01f) { R.ImageDrawCircle(ref img, (int)a.X, (int)a.Y, Math.Max(1, thickness / 2), colour); return; }
            // Half the thickness, at right angles to the line. From (0, 0) to (10, 0) with
            // thickness 4 this is (0, 2), so the quad's corners lie at y 2 and -2.
            var n = new Vector2(-d.Y, d.X) / len * (thickness / 2f);
            Triangle(a + n, b + n, b - n, colour);
            Triangle(a + n, b - n, a - n, colour);
            // Lines of thickness 1 and 2 get no caps. From 3 up the cap radius is half the
            // thickness rounded down, so 5 gives 2.
            if (thickness >= 3)
            {
                R.ImageDrawCircle(ref img, (int)MathF.Round(a.X), (int)MathF.Round(a.Y), thickness / 2, colour);
                R.ImageDrawCircle(ref img, (int)MathF.Round(b.X), (int)MathF.Round(b.Y), thickness / 2, colour);
            }
        }

        public void Triangle(Vector2 a, Vector2 b, Vector2 c, RColor colour)
        {
            // The image rasteriser fills one winding only (clockwise on screen, y down).
            float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            // Swapping two corners flips the sign of the cross product without changing the shape,
            // so the rasteriser never receives a positive one. The Carousel roof (28, 40), (64,
            // 18), (100, 40) gives 1584 and is swapped to -1584. Painters can therefore list
            // corners in any order.
            if (cross > 0) (b, c) = (c, b);
            R.ImageDrawTriangle(ref img, a, b, c, colour);
        }

        public void Text(string text, int x, int y, int size, RColor colour) => R.ImageDrawText(ref img, text, x, y, size, colour);
    }
}
