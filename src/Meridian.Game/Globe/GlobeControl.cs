using System.Numerics;
using Meridian.Engine;
using Meridian.Geography;

namespace Meridian.Game;

/// <summary>
/// The player's hand on the globe: a drag holds the point it grabbed exactly under the pointer (as far as the tilt
/// limit allows); the turn keys turn it at a steady rate while held, each bringing to the middle of the view what lies
/// that way of it on screen; the wheel zooms toward the point under the pointer, a press of + or - zooms one step and
/// holding one zooms on smoothly. Turning by key and zooming are eased.
/// The spin of a question gives way to the hand: the first drag, turn key or zoom in a question stops the globe's
/// spin (<see cref="GlobeRotation"/>) for the rest of that question; a player who never touches the globe sees the
/// spin run as it would. The globe can also be brought, eased over a time, to show a point at a place on the screen
/// (<see cref="Show"/>), which a touch of the player's cuts short.
/// </summary>
public sealed class GlobeControl : Component
{
    public SceneObject Globe { get; set; } = null!;
    public Camera Camera { get; set; } = null!;

    /// <summary>Largest tilt of the globe's axis from upright, in degrees.</summary>
    public float MaxTilt { get; set; } = 60f;

    /// <summary>Half the view height at the closest and farthest zoom.</summary>
    public float MinViewSize { get; set; } = 0.3f;
    public float MaxViewSize { get; set; } = 3.2f;

    /// <summary>Degrees a second for a held turn key, once it has eased in.</summary>
    public float KeyTurnSpeed { get; set; } = 90f;

    /// <summary>How much one wheel notch or one key step zooms: the view's size is divided by e to this power.</summary>
    public float ZoomPerStep { get; set; } = 0.15f;

    /// <summary>A zoom key held longer than this (seconds) zooms on smoothly.</summary>
    public float HoldDelay { get; set; } = 0.3f;

    /// <summary>Zoom steps a second while a zoom key is held past <see cref="HoldDelay"/>.</summary>
    public float HeldStepsPerSecond { get; set; } = 4f;

    /// <summary>Time constant (seconds) with which zoom and key turns follow what is asked of them.</summary>
    public float Ease { get; set; } = 0.08f;

    private float zoomTarget;
    private bool zoomAtPointer;
    private float heldFor;
    private int heldDirection;
    private Vector2 turnVelocity;
    private bool dragging;
    private Vector3 grabbed;
    private int pressQuestion = -1;
    private int handQuestion;
    private Aim? aim;

    /// <summary>The view size the zoom is easing toward.</summary>
    public float ZoomTarget => zoomTarget;

    /// <summary>True while <see cref="Show"/> is easing the globe to its place.</summary>
    public bool Showing => aim != null;

    /// <summary>The radius of the globe's land surface in world units.</summary>
    public float SurfaceRadius => MathF.Max(0.01f, Globe.Scale * World.LandRadius);

    private float MaxTiltRadians => MaxTilt * MathF.PI / 180f;

    /// <summary>The view size the camera had when the scene started: the default zoom.</summary>
    public float HomeViewSize { get; private set; }

    protected override void OnStart() => zoomTarget = HomeViewSize = Camera.OrthographicSize;

    protected override void OnFrame()
    {
        var game = Globe.GetComponent<GameGlobe>();
        int question = game?.Question ?? 0;
        float dt = Time.DeltaTime;
        bool touched = false;

        touched |= FollowTouch(question);
        touched |= TurnByKeys(dt);
        touched |= Zoom(dt);

        if (touched)
        {
            aim = null;
            if (question > 0 && handQuestion != question)
            {
                handQuestion = question;
                var spin = Globe.GetComponent<GlobeRotation>();
                if (spin != null)
                    spin.Enabled = false;
            }
        }
        aim?.Step(this, dt);
    }

    /// <summary>
    /// Eases the globe over <paramref name="seconds"/> (smoothly in and out) so that its own point <paramref name="local"/>
    /// comes under the screen point <paramref name="screen"/> with the view's half height at <paramref name="viewSize"/>.
    /// The spin stops; a touch of the player's ends the move where it is.
    /// </summary>
    public void Show(Vector3 local, Vector2 screen, float viewSize, float seconds)
    {
        var spin = Globe.GetComponent<GlobeRotation>();
        if (spin != null)
            spin.Enabled = false;
        viewSize = Math.Clamp(viewSize, MinViewSize, MaxViewSize);
        var world = GlobeView.WorldDirection(Camera, Globe.Position, SurfaceRadius, screen, viewSize, out _);
        var end = GlobeView.Bring(Globe.LocalRotation, Vector3.Normalize(local), world, MaxTiltRadians);
        aim = new Aim(Globe.LocalRotation, end, Camera.OrthographicSize, viewSize, MathF.Max(seconds, 1e-3f));
        zoomTarget = viewSize;
    }

    /// <summary>Eases the zoom to <paramref name="viewSize"/> about the middle of the view.</summary>
    public void ZoomTo(float viewSize)
    {
        zoomTarget = Math.Clamp(viewSize, MinViewSize, MaxViewSize);
        zoomAtPointer = false;
    }

    /// <summary>Turns about the globe's own up axis by <paramref name="spin"/> and tilts about the screen's horizontal by <paramref name="tilt"/> (radians).</summary>
    public void Turn(float spin, float tilt)
    {
        var rotation = Globe.LocalRotation;
        if (spin != 0)
            rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, spin);
        if (tilt != 0)
        {
            float current = GlobeView.Tilt(rotation);
            float next = Math.Clamp(current + tilt, -MaxTiltRadians, MaxTiltRadians);
            rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, next - current) * rotation;
        }
        Globe.LocalRotation = Quaternion.Normalize(rotation);
    }

    /// <summary>The tilt of the globe's axis towards the camera (radians, about the world x axis).</summary>
    public static float Tilt(Quaternion rotation) => GlobeView.Tilt(rotation);

    // A press grabs the point under it; while the touch moves, that point is kept under the pointer. It counts as the
    // player's hand in a question only when the press began in that question (the swipe that started it does not).
    private bool FollowTouch(int question)
    {
        if (Input.TouchCount < 1)
        {
            dragging = false;
            return false;
        }
        var t = Input.GetTouch(0);
        switch (t.Phase)
        {
            case TouchPhase.Began:
                Grab(t.Position);
                pressQuestion = question;
                return false;
            case TouchPhase.Moved when t.DeltaPosition != Vector2.Zero:
                if (!dragging)
                {
                    Grab(t.Position - t.DeltaPosition);
                    pressQuestion = question;
                }
                var world = GlobeView.WorldDirection(Camera, Globe.Position, SurfaceRadius, t.Position, Camera.OrthographicSize, out _);
                Globe.LocalRotation = GlobeView.Bring(Globe.LocalRotation, grabbed, world, MaxTiltRadians);
                return pressQuestion == question;
            case TouchPhase.Ended or TouchPhase.Canceled:
                dragging = false;
                return false;
            default:
                return false;
        }
    }

    private void Grab(Vector2 at)
    {
        grabbed = GlobeView.SurfaceUnder(Camera, Globe, SurfaceRadius, at, Camera.OrthographicSize, Globe.LocalRotation, out _);
        dragging = true;
    }

    private bool TurnByKeys(float dt)
    {
        var keys = Input.Turn;
        float speed = KeyTurnSpeed * MathF.PI / 180f;
        turnVelocity = Vector2.Lerp(turnVelocity, keys * speed, Follow(dt));
        if (keys == Vector2.Zero && turnVelocity.Length() < 0.005f * speed)
            turnVelocity = Vector2.Zero;
        // An arrow moves the aim at the middle of the view the way it points on screen: Right turns the globe so that
        // what lies right of the middle comes to it, Up tilts down to it what lies above. At the middle of the view a
        // turn about the axis moves the surface straight sideways and a tilt straight up or down, at every tilt and zoom.
        if (turnVelocity != Vector2.Zero)
            Turn(-turnVelocity.X * dt, -turnVelocity.Y * dt);
        return keys != Vector2.Zero;
    }

    private bool Zoom(float dt)
    {
        float steps = 0;
        bool asked = false;
        if (Input.Zoom != 0)
        {
            steps += Input.Zoom;
            zoomAtPointer = true;
            asked = true;
        }
        if (Input.ZoomKeySteps != 0)
        {
            steps += Input.ZoomKeySteps;
            zoomAtPointer = false;
            asked = true;
        }
        int held = Math.Sign(Input.ZoomKeyHeld);
        if (held != 0 && held == heldDirection)
        {
            float before = heldFor;
            heldFor += dt;
            float past = heldFor - MathF.Max(before, HoldDelay);
            if (past > 0)
            {
                steps += held * HeldStepsPerSecond * past;
                zoomAtPointer = false;
            }
            asked = true;
        }
        else
        {
            heldFor = 0;
        }
        heldDirection = held;
        if (steps != 0)
            zoomTarget = Math.Clamp(zoomTarget * MathF.Exp(-ZoomPerStep * steps), MinViewSize, MaxViewSize);

        float size = Camera.OrthographicSize;
        if (aim == null && size != zoomTarget)
        {
            float next = MathF.Exp(float.Lerp(MathF.Log(size), MathF.Log(zoomTarget), Follow(dt)));
            if (MathF.Abs(next - zoomTarget) < 1e-4f * zoomTarget)
                next = zoomTarget;
            var pointer = Input.PointerPosition;
            var anchor = GlobeView.SurfaceUnder(Camera, Globe, SurfaceRadius, pointer, size, Globe.LocalRotation, out bool onGlobe);
            Camera.OrthographicSize = next;
            // Toward the pointer: the point under it before this frame's zoom is brought back under it.
            if (zoomAtPointer && onGlobe && !dragging)
            {
                var world = GlobeView.WorldDirection(Camera, Globe.Position, SurfaceRadius, pointer, next, out bool stillOn);
                if (stillOn)
                    Globe.LocalRotation = GlobeView.Bring(Globe.LocalRotation, anchor, world, MaxTiltRadians);
            }
        }
        return asked;
    }

    // The share of the way to its target that an eased value covers in a frame of dt seconds.
    private float Follow(float dt) => Ease <= 0 ? 1f : 1f - MathF.Exp(-dt / Ease);

    /// <summary>An eased move of the globe and the zoom from one place to another.</summary>
    private sealed class Aim(Quaternion from, Quaternion to, float fromSize, float toSize, float seconds)
    {
        private readonly float spin0 = GlobeView.Spin(from), tilt0 = GlobeView.Tilt(from);
        private readonly float spinBy = GlobeView.Wrap(GlobeView.Spin(to) - GlobeView.Spin(from));
        private readonly float tiltBy = GlobeView.Tilt(to) - GlobeView.Tilt(from);
        private float elapsed;

        public void Step(GlobeControl control, float dt)
        {
            elapsed += dt;
            float u = Math.Clamp(elapsed / seconds, 0f, 1f);
            float k = u * u * (3f - 2f * u);
            control.Globe.LocalRotation = u >= 1f ? to : GlobeView.Rotation(spin0 + spinBy * k, tilt0 + tiltBy * k);
            control.Camera.OrthographicSize = u >= 1f ? toSize : MathF.Exp(float.Lerp(MathF.Log(fromSize), MathF.Log(toSize), k));
            if (u >= 1f)
                control.aim = null;
        }
    }
}
