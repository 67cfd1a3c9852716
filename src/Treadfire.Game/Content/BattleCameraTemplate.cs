using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;
using Treadfire.Game.Cameras;

namespace Treadfire.Game.Content;

/// The battle's main camera: a perspective camera tagged "MainCamera" that follows the player's tank.
/// The battle scene builder instantiates it; the match controller gives its follower the tank.
public static class BattleCameraTemplate
{
    public static readonly Template Template = new("BattleCamera", Build);

    private static Entity Build(Scene scene)
    {
        var e = scene.CreateEntity("Main Camera");
        e.Tag = "MainCamera";
        e.Transform.Position = new Vector3(0f, 5.5f, -3.3f);
        var camera = e.AddComponent<Camera>();
        // A wide lens: the follow distance is short, and a desktop player wants to see what is coming.
        camera.fieldOfView = 75f;
        camera.nearClipPlane = 0.1f;
        camera.farClipPlane = 300f;
        var follow = e.AddComponent<CameraFollow>();
        // The battle starts in this view and eases to view 1 during the first 0.2 s of play.
        follow.distance = 3.3f;
        follow.height = 5.5f;
        e.AddComponent<WallFader>();
        return e;
    }
}
