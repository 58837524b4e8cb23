using System.Numerics;

namespace RampFling.Engine.Rendering;

public enum CameraClear
{
    /// <summary>A vertical gradient from <see cref="Camera.SkyTop"/> to <see cref="Camera.SkyHorizon"/> and <see cref="Camera.SkyBottom"/>.</summary>
    Sky,
    SolidColor,
}

/// <summary>
/// Looks along its object's forward axis (+Z) with +Y up and +X to the right of the picture. The enabled
/// camera with the lowest <see cref="Depth"/> draws first; the main camera is the one tagged "MainCamera",
/// else the first enabled one. Screen points are window pixels from the top-left corner, Y down.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees. Default value: 60.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Default value: 0.3.</summary>
    public float NearClip { get; set; } = 0.3f;

    /// <summary>Default value: 1000.</summary>
    public float FarClip { get; set; } = 1000f;

    /// <summary>Default value: <see cref="CameraClear.Sky"/>.</summary>
    public CameraClear Clear { get; set; } = CameraClear.Sky;

    /// <summary>Used when <see cref="Clear"/> is <see cref="CameraClear.SolidColor"/>.</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    public Color SkyTop { get; set; } = new(0.24f, 0.47f, 0.85f);

    public Color SkyHorizon { get; set; } = new(0.75f, 0.87f, 0.97f);

    public Color SkyBottom { get; set; } = new(0.62f, 0.7f, 0.78f);

    /// <summary>Draw order among cameras; lower first. Default value: 0.</summary>
    public float Depth { get; set; }

    /// <summary>Distance fog: surfaces fade to <see cref="FogColor"/> from <see cref="FogStart"/> to <see cref="FogEnd"/>.</summary>
    public bool FogEnabled { get; set; } = true;

    public Color FogColor { get; set; } = new(0.75f, 0.87f, 0.97f);

    /// <summary>Default value: 60.</summary>
    public float FogStart { get; set; } = 60f;

    /// <summary>Default value: 400.</summary>
    public float FogEnd { get; set; } = 400f;

    /// <summary>
    /// Metres over which the fog thins with height above y = 0, so a view from high up still sees the ground
    /// below while the horizon stays hazy (it never thins below a third of its density at the ground); 0 keeps
    /// the fog the same at every height. Default value: 0.
    /// </summary>
    public float FogHeightFalloff { get; set; }

    public static Camera? Main
    {
        get
        {
            var engine = GameEngine.Current;
            if (engine is null)
                return null;
            Camera? first = null;
            foreach (var c in RenderWorld.Of(engine).Cameras)
            {
                if (c.CompareTag("MainCamera"))
                    return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>World to camera space (camera space: X right, Y up, Z forward), row-vector convention.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var camToWorld = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(camToWorld, out var view);
            return view;
        }
    }

    /// <summary>A world point as window pixels (Y down) and its depth in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = Vector3.Transform(world, ViewMatrix);
        var f = 1f / MathF.Tan(FieldOfView * MathF.PI / 360f);
        var z = MathF.Abs(p.Z) < 1e-6f ? 1e-6f : p.Z;
        var ndcX = p.X * f / (Screen.Aspect * z);
        var ndcY = p.Y * f / z;
        return new Vector3((ndcX + 1) * 0.5f * Screen.Width, (1 - ndcY) * 0.5f * Screen.Height, p.Z);
    }

    /// <summary>The ray from the camera through a window pixel (Y down): origin and unit direction in world space.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        var t = 1f / MathF.Tan(FieldOfView * MathF.PI / 360f);
        var ndcX = (screen.X / Screen.Width * 2) - 1;
        var ndcY = 1 - (screen.Y / Screen.Height * 2);
        var local = Vector3.Normalize(new Vector3(ndcX * Screen.Aspect / t, ndcY / t, 1));
        return (Transform.Position, Vector3.Transform(local, Transform.Rotation));
    }

    protected internal override void OnEnable()
    {
        var list = RenderWorld.Of(GameObject.Engine).Cameras;
        if (list.Contains(this))
            return;
        var i = 0;
        while (i < list.Count && list[i].Depth <= Depth)
            i++;
        list.Insert(i, this);
    }

    protected internal override void OnDisable() => RenderWorld.Of(GameObject.Engine).Cameras.Remove(this);
}
