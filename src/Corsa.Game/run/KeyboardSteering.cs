using System.Numerics;

namespace Corsa.Game.Run;

/// <summary>
/// Steering and jumping from the keyboard, for players at a desktop. Held Left or A (Right or D) drags a finger of
/// the game's own across the screen at a steady pace, and Space, Up or W swipes it upwards, so the run controller
/// and the jump see exactly what a real finger would give them, and recordings replay it from the keys alone.
/// Only a running run listens; a text field being edited takes the keys first.
/// </summary>
public sealed class KeyboardSteering : Behaviour
{
    /// <summary>World units per second the finger travels across the track while a key is held.</summary>
    public float steerSpeed = 6f;
    /// <summary>How far past the track's edge the finger may go, so that the ball reaches the edge itself.</summary>
    public float overshoot = 1f;
    /// <summary>Where on the screen the finger lies (fraction of the height) and how far a jump swipes it up.</summary>
    public float fingerHeight = 0.3f;
    public float swipeHeight = 0.05f;

    IRunControls? run;
    bool down;
    // Where the finger is, as the world x a moving finger there steers to.
    float fingerX;
    bool liftUpwards;

    protected override void Start() => run = GetComponent<IRunControls>();

    protected override void Update()
    {
        var camera = Scene.mainCamera;
        if (!(run as Component).IsAlive() || !run.running || camera is null || Host.Ui.FocusedField != null)
        {
            Lift(false);
            return;
        }

        // A jump put the finger down last frame: now it lifts higher than it began.
        if (liftUpwards)
        {
            Lift(true);
            return;
        }

        int dir = (Held(KeyCode.RightArrow, KeyCode.D) ? 1 : 0) - (Held(KeyCode.LeftArrow, KeyCode.A) ? 1 : 0);
        bool jump = Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.UpArrow) || Input.GetKeyDown(KeyCode.W);
        float ballX = transform.position.X;

        if (jump && GetComponent<Jump>() is not null)
        {
            if (down) Lift(true);
            else
            {
                // The swipe needs a finger that began: down now, up on the next frame.
                fingerX = ballX;
                Place(camera, true);
                liftUpwards = true;
            }
            return;
        }

        if (dir == 0)
        {
            Lift(false);
            return;
        }

        if (!down) fingerX = ballX;
        // Turning back starts from the ball, not from where the finger ran ahead past the edge.
        if (dir > 0 && fingerX < ballX || dir < 0 && fingerX > ballX) fingerX = ballX;
        float limit = PlayerScript.TrackHalfWidth + overshoot;
        fingerX = Math.Clamp(fingerX + dir * steerSpeed * Time.deltaTime, -limit, limit);
        Place(camera, true);
    }

    bool Held(KeyCode a, KeyCode b) => Input.GetKey(a) || Input.GetKey(b);

    void Lift(bool upwards)
    {
        liftUpwards = false;
        if (!down) return;
        var camera = HasHost ? Scene.mainCamera : null;
        if (camera is null) return;
        Place(camera, false, upwards ? swipeHeight : 0f);
    }

    void Place(Camera camera, bool isDown, float raise = 0f)
    {
        down = isDown;
        float y = (fingerHeight + raise) * Screen.height;
        Input.SetVirtualFinger(new Vector2(ScreenX(camera, fingerX), y), isDown);
    }

    /// <summary>The screen x whose point 10 units in front of the camera lies at world x (what the run controller reads back).</summary>
    float ScreenX(Camera camera, float worldX)
    {
        float w = Screen.width;
        float left = camera.ScreenToWorldPoint(new Vector3(0f, 0f, 10f)).X;
        float right = camera.ScreenToWorldPoint(new Vector3(w, 0f, 10f)).X;
        return right == left ? w / 2f : (worldX - left) / (right - left) * w;
    }
}
