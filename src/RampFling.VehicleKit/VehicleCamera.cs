using System.Numerics;
using RampFling.Engine;

namespace RampFling.VehicleKit;

/// <summary>The kit camera's views.</summary>
public enum VehicleCameraMode
{
    /// <summary>Behind and above the vehicle, <see cref="VehicleCamera.FollowDistance"/> back and
    /// <see cref="VehicleCamera.FollowHeight"/> up.</summary>
    ThirdPerson = 0,

    /// <summary>At the driver's eye.</summary>
    FirstPerson = 1,

    /// <summary>Stays where it is and turns to watch the vehicle.</summary>
    Fixed = 2,

    /// <summary>Straight above the vehicle.</summary>
    Top = 3,
}

/// <summary>The kit camera: moves its own object to watch the active player vehicle (or <see cref="Target"/>)
/// after every frame's updates.</summary>
public sealed class VehicleCamera : Behaviour
{
    /// <summary>What to watch; null watches the scene manager's active player vehicle.</summary>
    public Transform? Target { get; set; }

    /// <summary>Default value: <see cref="VehicleCameraMode.ThirdPerson"/>.</summary>
    public VehicleCameraMode CameraMode { get; set; }

    /// <summary>Metres behind the vehicle. Default value: 8.</summary>
    public float FollowDistance { get; set; } = 8f;

    /// <summary>Metres above the vehicle. Default value: 3.</summary>
    public float FollowHeight { get; set; } = 3f;

    /// <summary>How fast the camera catches up, per second. Default value: 6.</summary>
    public float FollowDamping { get; set; } = 6f;

    /// <summary>The driver's eye in the vehicle's frame. Default value: (0, 1.2, 0.2).</summary>
    public Vector3 FirstPersonOffset { get; set; } = new(0, 1.2f, 0.2f);

    /// <summary>The vehicle being watched this frame, or null.</summary>
    public Transform? Watched => Target ?? VehicleSceneManager.Instance?.ActivePlayerVehicle?.Transform;

    /// <summary>Steps to the next view, as the kit's camera button does.</summary>
    public void ChangeCamera() => CameraMode = (VehicleCameraMode)(((int)CameraMode + 1) % 4);

    protected override void LateUpdate()
    {
        var target = Watched;
        if (target is null || target.IsDestroyed)
            return;
        var t = Transform;
        var focus = target.Position + Vector3.UnitY;
        var k = Math.Clamp(FollowDamping * Time.DeltaTime, 0, 1);
        switch (CameraMode)
        {
            case VehicleCameraMode.ThirdPerson:
                var back = target.Forward;
                back.Y = 0;
                back = back.LengthSquared() > 1e-6f ? Vector3.Normalize(back) : Vector3.UnitZ;
                var wanted = target.Position - back * FollowDistance + Vector3.UnitY * FollowHeight;
                t.Position = Vector3.Lerp(t.Position, wanted, k);
                t.LookAt(focus);
                break;
            case VehicleCameraMode.FirstPerson:
                t.SetPositionAndRotation(target.TransformPoint(FirstPersonOffset), target.Rotation);
                break;
            case VehicleCameraMode.Fixed:
                t.LookAt(focus);
                break;
            case VehicleCameraMode.Top:
                t.Position = Vector3.Lerp(t.Position, target.Position + Vector3.UnitY * (FollowHeight + FollowDistance), k);
                t.LookAt(target.Position, target.Forward);
                break;
        }
    }
}
