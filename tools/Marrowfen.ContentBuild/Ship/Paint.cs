/*
 * Holds the named materials of the ship's 3D pieces, each a Surface built from a key and a hex
 * colour. The fields are static and read-only, so code that passes one to Kit.Add or its shape
 * helpers shares the same value, and a colour changed here changes wherever that field is used.
 */
using Marrowfen.ContentBuild.Models;

namespace Marrowfen.ContentBuild.Ship;

/// <summary>The ship's shared materials. Props use these, so each room merges into a few draws.</summary>
public static class Paint
{
    /// <summary>
    /// The keys in this class all differ, so give a new material a key that is not yet taken.
    /// </summary>
    public static readonly Surface Teak = Surface.Of("teak", "#9a6338");
    public static readonly Surface DarkWood = Surface.Of("darkwood", "#5b3a24");
    /// <summary>
    /// Separate from the Brass in MapMarkers, which has its own hex value; changing one leaves the
    /// other as it was.
    /// </summary>
    public static readonly Surface Brass = Surface.Of("brass", "#e0ae4f");
    public static readonly Surface Steel = Surface.Of("steel", "#a3adb6");
    public static readonly Surface DarkSteel = Surface.Of("darksteel", "#4e5760");
    public static readonly Surface White = Surface.Of("white", "#f3eee3");
    public static readonly Surface Cream = Surface.Of("cream", "#efdcb4");
    public static readonly Surface Red = Surface.Of("red", "#c2453b");
    public static readonly Surface Velvet = Surface.Of("velvet", "#8c2546");
    public static readonly Surface Green = Surface.Of("green", "#3f7d4c");
    public static readonly Surface Leaf = Surface.Of("leaf", "#5aa84f");
    public static readonly Surface Blue = Surface.Of("blue", "#3f72b0");
    public static readonly Surface Navy = Surface.Of("navy", "#27385c");
    /// <summary>
    /// The one key that is not simply the field's name in lower case.
    /// </summary>
    public static readonly Surface Water = Surface.Of("poolwater", "#52cfe3");
    public static readonly Surface Black = Surface.Of("black", "#28232b");
    public static readonly Surface Ivory = Surface.Of("ivory", "#f8f2de");
    public static readonly Surface Canvas = Surface.Of("canvas", "#eadfc2");
    public static readonly Surface Copper = Surface.Of("copper", "#c2733e");
    public static readonly Surface Screen = Surface.Of("screen", "#8dffd6");
    public static readonly Surface Orange = Surface.Of("orange", "#ee8c3a");
    public static readonly Surface Paper = Surface.Of("paper", "#f5edd6");
    /// <summary>
    /// The hex value has six digits and so carries no alpha; nothing here makes glass see-through.
    /// </summary>
    public static readonly Surface Glass = Surface.Of("glass", "#b4e3ef");
    public static readonly Surface Terracotta = Surface.Of("terracotta", "#b8643f");
    public static readonly Surface Yellow = Surface.Of("yellow", "#f2cf4a");
    public static readonly Surface Wall = Surface.Of("wall", "#efe4cc");
    public static readonly Surface WallCap = Surface.Of("wallcap", "#8a5a35");
    public static readonly Surface Hull = Surface.Of("hull", "#f4f1ea");
    public static readonly Surface HullBand = Surface.Of("hullband", "#1f2c4a");
    /// <summary>
    /// The map picture's background has its own Sea colour in MapPicture, so a new sea tone has to
    /// be set in both places to match.
    /// </summary>
    public static readonly Surface Sea = Surface.Of("sea", "#173a5c");
    public static readonly Surface Door = Surface.Of("door", "#7d4f2e");
    public static readonly Surface Vent = Surface.Of("vent", "#6f7a84");
}
