using RampFling.Engine;

namespace RampFling.VehicleKit;

/// <summary>
/// The kit's touch input: every frame it reads its controls for the <see cref="ControlMode"/> and feeds
/// throttle, brake, steering and handbrake to the scene manager's active player vehicle. Its on-screen
/// controls are objects under its own object (made in Awake unless assigned): the driving buttons group, a
/// steering wheel and a joystick; only those the mode uses are active. In <see cref="TouchControlMode.ForRampGame"/>
/// every kit control is hidden and the game's <see cref="ForRampGame"/> decides throttle and handbrake; brake
/// and steering still come from the (hidden) buttons.
/// </summary>
public class VehicleTouchInput : Behaviour
{
    private TouchControlMode? shownMode;

    /// <summary>Default value: <see cref="TouchControlMode.TouchButtons"/>.</summary>
    public TouchControlMode ControlMode { get; set; } = TouchControlMode.TouchButtons;

    /// <summary>Parent of the five driving buttons.</summary>
    public GameObject? DrivingButtons { get; set; }

    public VehicleTouchButton? GasButton { get; set; }

    public VehicleTouchButton? BrakeButton { get; set; }

    public VehicleTouchButton? LeftButton { get; set; }

    public VehicleTouchButton? RightButton { get; set; }

    public VehicleTouchButton? HandbrakeButton { get; set; }

    public VehicleSteeringWheel? SteeringWheel { get; set; }

    public VehicleJoystick? Joystick { get; set; }

    /// <summary>The device's sideways tilt, -1 to 1, set by the platform input. Default value: 0.</summary>
    public float TiltInput { get; set; }

    /// <summary>Default value: 1.5.</summary>
    public float TiltSensitivity { get; set; } = 1.5f;

    /// <summary>The inputs fed to the vehicle this frame; they persist from frame to frame, so a mode that
    /// changes only some of them keeps the others.</summary>
    public float Throttle { get; set; }

    public float Brake { get; set; }

    public float Steer { get; set; }

    public float Handbrake { get; set; }

    /// <summary>The ramp game's control, when it is not written as an override of <see cref="ForRampGame"/>.</summary>
    public Action<VehicleTouchInput, VehicleController?>? RampGameControl { get; set; }

    /// <summary>The vehicle fed this frame, or null.</summary>
    public VehicleController? Vehicle => VehicleSceneManager.Instance?.ActivePlayerVehicle;

    /// <summary>Sets <see cref="Throttle"/> and <see cref="Handbrake"/> (and anything else it likes) for the
    /// ramp game's mode. By default runs <see cref="RampGameControl"/>.</summary>
    protected virtual void ForRampGame(VehicleController? vehicle) => RampGameControl?.Invoke(this, vehicle);

    protected override void Awake()
    {
        if (DrivingButtons is null && GasButton is null)
            CreateControls();
    }

    protected sealed override void Update()
    {
        var dt = Time.DeltaTime;
        GasButton?.Advance(dt);
        BrakeButton?.Advance(dt);
        LeftButton?.Advance(dt);
        RightButton?.Advance(dt);
        HandbrakeButton?.Advance(dt);
        ShowControlsFor(ControlMode);

        var buttonSteer = (RightButton?.Value ?? 0) - (LeftButton?.Value ?? 0);
        switch (ControlMode)
        {
            case TouchControlMode.TouchButtons:
                ReadPedals();
                Steer = buttonSteer;
                break;
            case TouchControlMode.Tilt:
                ReadPedals();
                Steer = Math.Clamp(TiltInput * TiltSensitivity, -1, 1);
                break;
            case TouchControlMode.SteeringWheel:
                ReadPedals();
                Steer = SteeringWheel?.Input ?? 0;
                break;
            case TouchControlMode.Joystick:
                var axis = Joystick?.Axis ?? default;
                Steer = Math.Clamp(axis.X, -1, 1);
                Throttle = Math.Clamp(axis.Y, 0, 1);
                Brake = Math.Clamp(-axis.Y, 0, 1);
                Handbrake = HandbrakeButton?.Value ?? 0;
                break;
            case TouchControlMode.ForRampGame:
                ForRampGame(Vehicle);
                Brake = BrakeButton?.Value ?? 0;
                Steer = buttonSteer;
                break;
        }

        if (Vehicle is { } v)
        {
            v.FuelInput = Throttle;
            v.BrakeInput = Brake;
            v.SteerInput = Steer;
            v.HandbrakeInput = Handbrake;
        }
    }

    private void ReadPedals()
    {
        Throttle = GasButton?.Value ?? 0;
        Brake = BrakeButton?.Value ?? 0;
        Handbrake = HandbrakeButton?.Value ?? 0;
    }

    private void ShowControlsFor(TouchControlMode mode)
    {
        if (shownMode == mode)
            return;
        shownMode = mode;
        var buttons = mode is TouchControlMode.TouchButtons or TouchControlMode.Tilt or TouchControlMode.SteeringWheel;
        DrivingButtons?.SetActive(buttons);
        LeftButton?.GameObject.SetActive(mode == TouchControlMode.TouchButtons);
        RightButton?.GameObject.SetActive(mode == TouchControlMode.TouchButtons);
        SteeringWheel?.GameObject.SetActive(mode == TouchControlMode.SteeringWheel);
        Joystick?.GameObject.SetActive(mode == TouchControlMode.Joystick);
    }

    private void CreateControls()
    {
        var group = new GameObject("DrivingButtons", Transform);
        DrivingButtons = group;
        GasButton = Button("Gas", group);
        BrakeButton = Button("Brake", group);
        LeftButton = Button("Left", group);
        RightButton = Button("Right", group);
        HandbrakeButton = Button("Handbrake", group);
        SteeringWheel = new GameObject("SteeringWheel", Transform).AddComponent<VehicleSteeringWheel>();
        Joystick = new GameObject("Joystick", Transform).AddComponent<VehicleJoystick>();
    }

    private static VehicleTouchButton Button(string name, GameObject group) =>
        new GameObject(name, group.Transform).AddComponent<VehicleTouchButton>();
}
