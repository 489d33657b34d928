using System.Numerics;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Input;
using Sparrowcap.Platform.Engine.Tasks;

namespace Sparrowcap.Platform.AR.Simulation;

/// <summary>
/// The handheld device: moved by keys (W/S forward and back, A/D left and right, Q/E down and up, arrow keys turn
/// and tilt, R turns it between portrait and landscape) and by scripted motions that run one after the other, with
/// a slight hand shake on top.
/// </summary>
public sealed class SimulatedDevice
{
    /// <summary>Metres per second of the movement keys.</summary>
    public const float MoveSpeed = 0.5f;

    /// <summary>Degrees per second of the left and right arrow keys.</summary>
    public const float TurnSpeed = 45f;

    /// <summary>Degrees per second of the up and down arrow keys.</summary>
    public const float TiltSpeed = 35f;

    private const float MaxPitch = 89f;

    /// <summary>Tilt beyond which the device counts as lying flat (its view axis closer to the vertical than to level).</summary>
    private const float FlatPitch = 60f;

    private readonly Queue<DeviceMotion> motions = new();
    private readonly HandShake shake;
    private readonly ScreenState screen;
    private DeviceMotion? active;
    private DevicePose activeStart;
    private DevicePose activeApplied;
    private float activeElapsed;

    internal SimulatedDevice(RandomGenerator random, ScreenState screen)
    {
        shake = new HandShake(random);
        this.screen = screen;
        Landscape = screen.CurrentOrientation is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight;
        screen.OrientationRequested += _ => OfferOrientationToScreen();
    }

    /// <summary>Standing in the middle of the room, looking down at the table.</summary>
    public static DevicePose StartPose => new(new Vector3(0f, 1.45f, -0.35f), 0f, 28f, 0f);

    /// <summary>The device's pose without the hand shake.</summary>
    public DevicePose Pose { get; private set; } = StartPose;

    /// <summary>Whether the device is held sideways (turned a quarter counter-clockwise).</summary>
    public bool Landscape { get; private set; }

    /// <summary>Moves by an offset in the device's heading frame (x right, y up, z forward) over some seconds.</summary>
    public PendingOperation Move(Vector3 offset, float seconds) => Enqueue(new EasedMotion(new DevicePose(offset, 0f, 0f, 0f), seconds));

    /// <summary>Turns by yaw (to the right), pitch (down) and roll degrees over some seconds.</summary>
    public PendingOperation Turn(float yaw, float pitch, float roll, float seconds) => Enqueue(new EasedMotion(new DevicePose(Vector3.Zero, yaw, pitch, roll), seconds));

    /// <summary>Follows timed poses given as offsets from where the device is when the path starts.</summary>
    public PendingOperation FollowPath(IReadOnlyList<TimedDevicePose> path) => Enqueue(new PathMotion(path));

    /// <summary>Turns the device between portrait and landscape; the screen follows when the app lets it rotate.</summary>
    public void ToggleOrientation()
    {
        Landscape = !Landscape;
        OfferOrientationToScreen();
    }

    /// <summary>
    /// How the device's motion sensors see it held: lying flat (face up when its back camera looks steeply down, face
    /// down when it looks steeply up), else portrait or landscape as it is turned.
    /// </summary>
    public DeviceOrientation SensedOrientation => Pose.Pitch switch
    {
        >= FlatPitch => DeviceOrientation.FaceUp,
        <= -FlatPitch => DeviceOrientation.FaceDown,
        _ => Landscape ? DeviceOrientation.LandscapeLeft : DeviceOrientation.Portrait,
    };

    /// <summary>The pose of a camera of the device in room space, turned so that its image is upright on the screen.</summary>
    public Pose CameraPose(CameraFacingDirection facing, float time)
    {
        var body = Pose + shake.At(time);
        var rotation = body.Orientation * Engine.Math.Rotation.FromEuler(0f, 0f, Landscape ? 90f : 0f);
        float screenRoll = ScreenRoll(screen.CurrentOrientation);
        rotation = facing == CameraFacingDirection.User
            ? rotation * Engine.Math.Rotation.FromEuler(0f, 180f, screenRoll)
            : rotation * Engine.Math.Rotation.FromEuler(0f, 0f, -screenRoll);
        return new Pose(body.Position, Quaternion.Normalize(rotation));
    }

    internal void Update(float deltaTime, InputState input)
    {
        ApplyKeys(deltaTime, input);
        if (active is null && motions.Count > 0)
        {
            active = motions.Dequeue();
            activeStart = Pose;
            activeApplied = default;
            activeElapsed = 0f;
        }
        if (active is not null)
        {
            activeElapsed = MathF.Min(activeElapsed + deltaTime, active.Duration);
            var offset = active.OffsetAt(activeElapsed, activeStart);
            Move(offset - activeApplied);
            activeApplied = offset;
            if (activeElapsed >= active.Duration)
            {
                active.Operation.Finish();
                active = null;
            }
        }
        input.DeviceOrientation = SensedOrientation;
    }

    private void ApplyKeys(float deltaTime, InputState input)
    {
        if (input.TextEntryActive)
        {
            // The keys type into a text field.
            return;
        }
        float Axis(Key positive, Key negative) => (input.GetKey(positive) ? 1f : 0f) - (input.GetKey(negative) ? 1f : 0f);
        var move = new Vector3(Axis(Key.D, Key.A), Axis(Key.E, Key.Q), Axis(Key.W, Key.S));
        float yaw = Axis(Key.Right, Key.Left);
        float pitch = Axis(Key.Down, Key.Up);
        if (move != Vector3.Zero || yaw != 0f || pitch != 0f)
        {
            Move(new DevicePose(Pose.FromHeading(move * MoveSpeed * deltaTime), yaw * TurnSpeed * deltaTime, pitch * TiltSpeed * deltaTime, 0f));
        }
        if (input.GetKeyDown(Key.R))
        {
            ToggleOrientation();
        }
    }

    private void Move(DevicePose change)
    {
        var moved = Pose + change;
        Pose = moved with { Pitch = System.Math.Clamp(moved.Pitch, -MaxPitch, MaxPitch) };
    }

    private DeviceMotionOperation Enqueue(DeviceMotion motion)
    {
        motions.Enqueue(motion);
        return motion.Operation;
    }

    private void OfferOrientationToScreen()
    {
        var wanted = Landscape ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
        if (screen.CurrentOrientation != wanted)
        {
            screen.RotateDevice(wanted);
        }
    }

    private static float ScreenRoll(ScreenOrientation orientation) => orientation switch
    {
        ScreenOrientation.LandscapeLeft => 90f,
        ScreenOrientation.LandscapeRight => -90f,
        ScreenOrientation.PortraitUpsideDown => 180f,
        _ => 0f,
    };
}
