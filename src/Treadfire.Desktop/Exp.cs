/*
 * Reads switches from environment variables once, when the class initialises, and keeps them in
 * read-only fields, so a variable changed later in the run has no effect.
 */
namespace Treadfire.Desktop;
internal static class Exp
{
    /// <summary>
    /// The outer commas let On match whole names at either end: "noui,nogrid" becomes
    /// ",noui,nogrid,", where "grid" finds nothing.
    /// </summary>
    private static readonly string S = "," + (Environment.GetEnvironmentVariable("TF_EXP") ?? "") + ",";
    public static readonly string? Grab = Environment.GetEnvironmentVariable("TF_GRAB");
    public static readonly int GrabFrame = int.Parse(Environment.GetEnvironmentVariable("TF_GRAB_FRAME") ?? "200");
    public static bool On(string name) => S.Contains("," + name + ",", StringComparison.Ordinal);
    /// <summary>
    /// Static fields initialise in textual order, so these must stay below S, which On reads.
    /// </summary>
    public static readonly bool NoShadows = On("noshadows"), NoTransparent = On("notransparent"), NoEffects = On("noeffects"),
        NoUi = On("noui"), NoPattern = On("nopattern"), Cheap = On("cheap"), NoOpaque = On("noopaque"), NoGround = On("noground"), No3D = On("no3d"),
        Dump = On("dump"), NoBlit = On("noblit"), OnlyGround = On("onlyground"), CheapGround = On("cheapground"), OldBlit = On("oldblit"),
        PlainField = On("plainfield"), NoBlend = On("noblend"), OwnWait = On("ownwait"), NoApron = On("noapron"), NoImage = On("noimage"), NoGrid = On("nogrid"),
        NoOutline = On("nooutline"), NoText = On("notext");
}
