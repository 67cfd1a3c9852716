using System.Text.Json;

namespace Treadfire.Engine.Hosting;

/// A component that reports its state in the exit dump (<c>--dump</c>): the match controller writes the
/// game state, enemies left, money earned and the player's health, say. The dump writer calls every
/// such component on an active entity of the active scene, in creation order, while the "game" object
/// is open; each writes its own properties into it (names unique across sources).
public interface IDumpSource
{
    void WriteDump(Utf8JsonWriter writer);
}
