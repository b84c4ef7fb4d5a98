/*
 * Runs the input hub from content files on disk instead of objects built in code. The test writes
 * two module assets and a scene that refers to them, loads the scene into a headless host, then
 * drags the pointer to show that settings from the files take effect.
 */
using System.Numerics;
using GearRun.Engine;
using GearRun.Libs.Input;

namespace GearRun.Libs.Input.Tests;

public class ContentTests
{
    [Fact]
    public void A_hub_and_its_modules_come_from_content_files()
    {
        var registry = ContentRegistry.FromAssemblies(typeof(HInput).Assembly);
        Assert.Empty(registry.Problems);
        string root = Path.Combine(Path.GetTempPath(), "gearrun-input-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "input"));
            File.WriteAllText(Path.Combine(root, "input", "Pad.asset.json"), """{ "$type": "JoypadControl", "touchSensitivity": 2 }""");
            File.WriteAllText(Path.Combine(root, "input", "Gestures.asset.json"), """{ "$type": "GestureControl", "allowLoopGesture": true }""");
            File.WriteAllText(Path.Combine(root, "Level.scene.json"), """
                { "objects": [
                  { "name": "Cam", "components": [ { "type": "SceneCamera" } ] },
                  { "name": "Hub", "components": [ { "type": "HInput", "settings": {
                      "persistAcrossScenes": true,
                      "inputs": [ { "asset": "input/Pad.asset.json" }, { "asset": "input/Gestures.asset.json" } ] } } ] }
                ] }
                """);
            var library = new ContentLibrary(root, registry);
            // Declared inside the try, so the host is disposed before the finally block deletes
            // the directory it was loaded from.
            using var host = new HeadlessHost();
            host.Load(library.Scene("Level.scene.json"));

            JoypadControl pad = HInput.GetModule<JoypadControl>()!;
            // The scene's reference and a direct load of the same path must give one shared
            // instance, not two equal copies.
            Assert.Same(library.LoadAsset<JoypadControl>("input/Pad.asset.json"), pad);
            Assert.True(HInput.GetModule<GestureControl>()!.allowLoopGesture);
            // The press needs a frame of its own, so that the drag has an earlier position to be
            // measured from.
            host.Press(InputRig.Centre);
            host.Step();
            host.Drag(new Vector2(6f, 0f), 1);
            // The file's sensitivity of 2 times 6 pixels times a frame of 1/60 s gives 0.2.
            Assert.Equal(2f * 6f / 60f, pad.MouseDeltaX, 5);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
