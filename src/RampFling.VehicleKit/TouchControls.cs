using System.Numerics;
using RampFling.Engine;

namespace RampFling.VehicleKit;

/// <summary>How the touch input drives the vehicle.</summary>
public enum TouchControlMode
{
    /// <summary>On-screen gas, brake, left, right and handbrake buttons.</summary>
    TouchButtons = 0,

    /// <summary>Steering by tilting the device; gas, brake and handbrake buttons.</summary>
    Tilt = 1,

    /// <summary>An on-screen steering wheel; gas, brake and handbrake buttons.</summary>
    SteeringWheel = 2,

    /// <summary>One joystick: sideways steers, up is gas, down is brake.</summary>
    Joystick = 3,

    /// <summary>The ramp game's own control, supplied by the game (see <see cref="VehicleTouchInput.ForRampGame"/>).</summary>
    ForRampGame = 4,
}

/// <summary>An on-screen driving button. The UI sets <see cref="IsPressed"/>; <see cref="Value"/> follows it
/// smoothly.</summary>
public sealed class VehicleTouchButton : Behaviour
{
    /// <summary>Set by whatever reads the finger (the UI layer or a script).</summary>
    public bool IsPressed { get; set; }

    /// <summary>0 to 1, easing towards the pressed state.</summary>
    public float Value { get; private set; }

    /// <summary>Units per second that <see cref="Value"/> moves. Default value: 5.</summary>
    public float Sensitivity { get; set; } = 5f;

    internal void Advance(float dt)
    {
        var target = IsPressed && IsActiveAndEnabled ? 1f : 0f;
        var step = Sensitivity * dt;
        Value = Value < target ? Math.Min(target, Value + step) : Math.Max(target, Value - step);
    }
}

/// <summary>An on-screen steering wheel: the UI sets <see cref="Angle"/> (degrees, right positive).</summary>
public sealed class VehicleSteeringWheel : Behaviour
{
    /// <summary>Default value: 0.</summary>
    public float Angle { get; set; }

    /// <summary>The angle that means full lock. Default value: 270.</summary>
    public float MaximumAngle { get; set; } = 270f;

    public float Input => MaximumAngle > 0 ? Math.Clamp(Angle / MaximumAngle, -1, 1) : 0;
}

/// <summary>An on-screen joystick: the UI sets <see cref="Axis"/> (each component -1 to 1).</summary>
public sealed class VehicleJoystick : Behaviour
{
    public Vector2 Axis { get; set; }
}
