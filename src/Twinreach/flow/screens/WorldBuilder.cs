using Twinreach.Board;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Particles;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;
using Twinreach.Presentation;

namespace Twinreach.Flow.Screens;

/// <summary>What lives in the world rather than on a screen canvas: the camera and its backdrop, the tile pool, the particles and the level's parent.</summary>
internal sealed record WorldParts(SceneObject CameraObject, Camera Camera, DriftingShapes Backdrop,
    ParticleEffect Explosion, ParticleEffect Confetti, SceneObject LevelScreen);

internal static class WorldBuilder
{
    public static WorldParts Build(Scene scene)
    {
        var cameraObject = scene.CreateObject("Camera");
        var camera = cameraObject.AddComponent(new Camera { Background = Palette.Background });
        cameraObject.AddComponent(new ChangeBackgroundColors { bg = camera });
        var backdrop = cameraObject.AddComponent(new DriftingShapes());

        scene.CreateObject("Tile pool").AddComponent(TilePool.WithDefaultKinds());
        // Bursts where arm segments vanish and blocks break; confetti for solved levels and the end.
        var bursts = scene.CreateObject("Particles").AddComponent(new ParticleEffect { Count = 14, Speed = 2.5f, Lifetime = 0.6f, Size = 0.1f });
        bursts.GameObject.AddComponent(new GlobalParticleSpawner { effect = bursts });
        // Both confetti effects ride on the camera, so they show wherever the view is.
        var explosion = scene.CreateObject("Win explosion", cameraObject).AddComponent(new ParticleEffect { Count = 90, Speed = 7f, Lifetime = 1.6f });
        var above = scene.CreateObject("Win confetti", cameraObject).AddComponent(new ParticleEffect { Count = 160, Speed = 2f, Gravity = -1.5f, Lifetime = 6f, StripWidth = 18f });
        above.GameObject.LocalPosition = new Vec3(0, 5.5f, 0);
        var levelScreen = scene.CreateObject("Level screen");
        return new WorldParts(cameraObject, camera, backdrop, explosion, above, levelScreen);
    }
}
