/*
 * Reads the swipe in the frame update and passes it through a flag to the physics step, which
 * applies the force.
 */
using System.Numerics;
using Corsa.Game.Shell;

namespace Corsa.Game.Run;

/// <summary>An upward swipe of the first finger makes a resting avatar jump in the next physics step.</summary>
public sealed class Jump : Behaviour
{
    Vector2 startTouchPosition;
    Vector2 endTouchPosition;
    Rigidbody? rb;
    float jumpForce = 700f;
    bool jumpAllowed = false;

    protected override void Start() => rb = SceneChecks.RequireOwn<Rigidbody>(this);

    protected override void Update() => SwipeCheck();

    protected override void FixedUpdate() => JumpIsAllowed();

    void SwipeCheck()
    {
        if (Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Began)
            startTouchPosition = Input.GetTouch(0).position;

        if (Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Ended)
        {
            endTouchPosition = Input.GetTouch(0).position;
            // Only the end points count: a finger lifted no higher than it began does nothing, and
            // a ball moving vertically ignores the swipe.
            if (endTouchPosition.Y > startTouchPosition.Y && rb.IsAlive() && rb.velocity.Y == 0f)
                jumpAllowed = true;
        }
    }

    void JumpIsAllowed()
    {
        if (!jumpAllowed) return;
        if (rb.IsAlive()) rb.AddForce(new Vector3(0f, jumpForce, 0f));
        // Cleared after one step, so one swipe gives one push of 700 rather than a push every
        // step.
        jumpAllowed = false;
    }
}
