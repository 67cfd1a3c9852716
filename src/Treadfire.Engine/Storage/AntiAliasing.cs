namespace Treadfire.Engine.Storage;

/// How edges are smoothed. <see cref="Auto"/> lets the renderer decide: multisampling on a graphics
/// card, none on software GL, where every extra sample is paid for by the processor.
public enum AntiAliasing
{
    Auto,
    Off,
    Msaa4x,
}
