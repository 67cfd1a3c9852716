namespace Treadfire.Engine.UI;

/// Sprites a selectable swaps onto its target image in each state; null keeps the image's own sprite.
public struct SpriteState
{
    public Sprite? highlightedSprite;
    public Sprite? pressedSprite;
    public Sprite? selectedSprite;
    public Sprite? disabledSprite;
}
