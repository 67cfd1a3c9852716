namespace Treadfire.Engine.UI;

/// How a screen canvas turns the 1280x720 reference layout into window pixels.
public enum CanvasScaleMode
{
    /// scale = min(width / 1280, height / 720): the whole reference layout always fits; a wider or
    /// taller window gives the anchors more room on that axis.
    Fit,

    /// scale = height / 720: sizes follow the window height, width-anchored elements spread out.
    MatchHeight,
}
