using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Rendering;
using static UiKit;

/// <summary>The small scene every scene change passes through: a backdrop and the progress label.</summary>
public static class LoadingScene
{
    public static void Build(Scene scene)
    {
        // The game scene after this one needs every texture and clip; start building them now.
        GameContent.PreloadInBackground();
        var cam = scene.CreateGameObject("Camera").AddComponent<Camera>();
        cam.Clear = CameraClear.SolidColor;
        cam.BackgroundColor = Color.FromBytes(18, 28, 64);
        var canvas = UiKit.Canvas(scene, "Canvas");
        var root = canvas.Transform;
        Backdrop(root, Color.FromBytes(18, 28, 64)).RaycastTarget = false;
        Label("Title", root, Center, new Vector2(0, 80), new Vector2(900, 140), "RAMP FLING", 104, color: Gold);
        var loading = canvas.GameObject.AddComponent<Loading>();
        loading.LoadingText = Label("LoadingText", root, Bottom, new Vector2(0, 150), new Vector2(600, 60), "Loading 0 %", 40);
    }
}
