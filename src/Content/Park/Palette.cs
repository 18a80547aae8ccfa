/*
 * Holds the park scene's shared colours as static fields, parsed once from hex strings when the
 * class initialises. Builders such as ParkGround, ParkFence and Pads read them directly, so an
 * edit here recolours every piece that draws on that field. Translucent and glowing variants are
 * derived where they are used, through WithAlpha and Scale, and so follow the base colour.
 */
using Engine;

namespace Content.Park;

/// <summary>The park's colours, chosen to read well from the game camera in the afternoon sun.</summary>
internal static class Palette
{
    public static readonly Color Grass = Color.Hex("#6DB34F");
    public static readonly Color ParkLawn = Color.Hex("#84C95E");
    public static readonly Color Path = Color.Hex("#E9D8B4");
    public static readonly Color PathEdge = Color.Hex("#CDB88F");
    public static readonly Color Plaza = Color.Hex("#D9CFBD");
    public static readonly Color PlotGround = Color.Hex("#EFE6D2");
    public static readonly Color PlotBorder = Color.Hex("#B99C6B");
    public static readonly Color StallGround = Color.Hex("#F4C7A1");
    public static readonly Color Fence = Color.Hex("#F7F3EA");
    public static readonly Color FencePost = Color.Hex("#7A4E2D");
    /// <summary>
    /// Shared by the gate's towers and arch, the exit's posts and beam, and the closed signs Pads
    /// puts on the booths.
    /// </summary>
    public static readonly Color GateRed = Color.Hex("#E63946");
    public static readonly Color GateYellow = Color.Hex("#FFB703");
    public static readonly Color Booth = Color.Hex("#2A9D8F");
    public static readonly Color QueueRail = Color.Hex("#264653");
    public static readonly Color Road = Color.Hex("#4A4E57");
    public static readonly Color RoadLine = Color.Hex("#F2F2F2");
    public static readonly Color Sidewalk = Color.Hex("#C9C3B8");
    public static readonly Color TownGround = Color.Hex("#BDB7A8");
    public static readonly Color Helipad = Color.Hex("#5C6770");
    public static readonly Color Marking = Color.Hex("#FFFFFF");
    public static readonly Color Rail = Color.Hex("#6B6F76");
    public static readonly Color Sleeper = Color.Hex("#8B5A2B");
    public static readonly Color WaitingArea = Color.Hex("#A7D98A");
    public static readonly Color Stop = Color.Hex("#219EBC");
    /// <summary>
    /// Pads also scales this to 35% for the arrow head's emission, so a brighter value strengthens
    /// the glow too.
    /// </summary>
    public static readonly Color Arrow = Color.Hex("#FFD60A");
    public static readonly Color Water = Color.Hex("#4FB3E8");
    public static readonly Color Trunk = Color.Hex("#8B5A2B");
    /// <summary>
    /// Colours the round crowns; ParkGround.Tree gives cone crowns their own green, so a foliage
    /// change involves both places.
    /// </summary>
    public static readonly Color Leaves = Color.Hex("#2E8B57");

    /// <summary>House colours for the town, picked in turn.</summary>
    public static readonly Color[] Houses =
    [
        Color.Hex("#F4A261"), Color.Hex("#E9C46A"), Color.Hex("#90BE6D"), Color.Hex("#F28482"),
        Color.Hex("#84A59D"), Color.Hex("#A8DADC"), Color.Hex("#CDB4DB"), Color.Hex("#FFCDB2"),
    ];

    public static readonly Color Roof = Color.Hex("#6D597A");
}
