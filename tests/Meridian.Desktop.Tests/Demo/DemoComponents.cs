using System.Numerics;
using Meridian.Engine;

namespace Meridian.Desktop.Tests.Demo;

/// <summary>Turns the globe with a drag (about its own axis, and a tilt that stops at ±60°), zooms the camera, and turns with the arrow keys.</summary>
public sealed class DemoGlobeControl : Component
{
    public const float DegreesPerPixel = 0.3f;
    public const float MaxTilt = 60f;

    public Camera? Camera { get; set; }
    public IdleSpinner? Spinner { get; set; }
    public float MinSize { get; set; } = 1.3f;
    public float MaxSize { get; set; } = 3.2f;

    /// <summary>The label of the button that switches the spin, told when a drag stops it.</summary>
    public TextLabel? SpinLabel { get; set; }

    /// <summary>Tilt toward the viewer, in degrees.</summary>
    public float Tilt { get; private set; }

    protected override void OnFrame()
    {
        var input = Input;
        float yaw = input.Turn.X * 60f * Time.DeltaTime;
        float tilt = -input.Turn.Y * 45f * Time.DeltaTime;
        if (input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Moved)
        {
            var d = input.GetTouch(0).DeltaPosition * (UiSystem.ReferenceSize.Y / MathF.Max(1, Runtime.Screen.Height));
            yaw += d.X * DegreesPerPixel;
            tilt -= d.Y * DegreesPerPixel;
            if (Spinner is { Enabled: true })
            {
                Spinner.Enabled = false;
                if (SpinLabel != null)
                    SpinLabel.Text = "Spin";
            }
        }
        if (yaw != 0 || tilt != 0)
            Turn(yaw, tilt);
        if (input.Zoom != 0 && Camera != null)
            Camera.OrthographicSize = Math.Clamp(Camera.OrthographicSize * MathF.Pow(0.9f, input.Zoom), MinSize, MaxSize);
    }

    /// <summary>Turns about the globe's own axis, then tilts about the screen's horizontal axis.</summary>
    public void Turn(float yawDegrees, float tiltDegrees)
    {
        const float rad = MathF.PI / 180f;
        float newTilt = Math.Clamp(Tilt + tiltDegrees, -MaxTilt, MaxTilt);
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * rad);
        var lean = Quaternion.CreateFromAxisAngle(Vector3.UnitX, (newTilt - Tilt) * rad);
        SceneObject.LocalRotation = Quaternion.Normalize(lean * SceneObject.LocalRotation * spin);
        Tilt = newTilt;
    }
}

/// <summary>A clickable demo country: a click pins the marker where it landed and lights the country up.</summary>
public sealed class DemoCountryTap : Component
{
    public string DisplayName { get; set; } = "";
    public Material Own { get; set; } = null!;
    public Material Picked { get; set; } = null!;
    public SceneObject? Marker { get; set; }
    public TextLabel? Status { get; set; }

    /// <summary>The country picked last, shared by the countries of one scene.</summary>
    public DemoCountryTap[] Selection { get; set; } = new DemoCountryTap[1];

    public int Taps { get; private set; }

    protected override void OnTap()
    {
        Taps++;
        Analytics.Report("Demo_Tap");
        var camera = Scene.MainCamera;
        if (camera != null && Physics.Raycast(camera.ScreenPointToRay(Input.PointerPosition), out var hit) && Marker != null)
        {
            Marker.Position = hit.Point;
            Marker.SetActive(true);
        }
        var renderer = GetComponent<MeshRenderer>();
        var previous = Selection[0];
        if (previous != null && previous != this)
            previous.GetComponent<MeshRenderer>()!.Material = previous.Own;
        Selection[0] = this;
        if (renderer != null)
            renderer.Material = Picked;
        if (Status != null)
            Status.Text = $"You clicked {DisplayName}";
    }
}

/// <summary>Counts down from 43 seconds on its label, and starts again when told.</summary>
public sealed class DemoCountdown : Component
{
    public const float Seconds = 43f;

    private double started;

    public TextLabel? Label { get; set; }

    public void Restart() => started = Time.Now;

    protected override void OnStart() => started = Time.Now;

    protected override void OnFrame()
    {
        if (Label != null)
            Label.Text = Math.Max(0, (int)Math.Ceiling(Seconds - (Time.Now - started))).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
