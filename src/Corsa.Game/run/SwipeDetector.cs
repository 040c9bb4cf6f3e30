/*
 * Keeps two points per gesture, the newest touch position and the one where the current segment
 * began. FixedUpdate moves them by touch phase and calls DetectSwipe, which tests the distance,
 * picks the dominant axis and raises the static event. A vertical swipe may also store a launch
 * speed, which is only exposed through Velocity and moves nothing here.
 */
using System.Numerics;

namespace Corsa.Game.Run;

/// <summary>Recognises swipes of any finger longer than a threshold and announces them through <see cref="OnSwipe"/>.</summary>
public sealed class SwipeDetector : Behaviour
{
    Vector3 velocity;
    public float gravity = -9.81f;
    public float jumpHeight = 2f;
    public float playerSpeed = 800f;
    public GameObject? player;
    Vector2 fingerDownPosition;
    Vector2 fingerUpPosition;
    // Chosen per scene, hence public.
    public bool detectSwipeOnlyAfterRelease = false;
    /// <summary>
    /// Compared strictly and per axis: a move of exactly 20 is no swipe, nor is 15 by 15, though
    /// its diagonal is about 21.
    /// </summary>
    public float minDistanceForSwipe = 20f;

    /// <summary>Every recognised swipe; starts with a handler that does nothing, so raising it never finds it empty.</summary>
    public static event Action<SwipeData> OnSwipe = static _ => { };

    /// <summary>The vertical speed a swipe up gives when <see cref="player"/> stands on the ground.</summary>
    public Vector3 Velocity => velocity;

    protected override void FixedUpdate()
    {
        int n = Input.touchCount;
        for (int i = 0; i < n; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.phase == TouchPhase.Began)
            {
                fingerUpPosition = touch.position;
                fingerDownPosition = touch.position;
            }
            if (!detectSwipeOnlyAfterRelease && touch.phase == TouchPhase.Moved)
            {
                fingerDownPosition = touch.position;
                DetectSwipe();
            }
            if (touch.phase == TouchPhase.Ended)
            {
                fingerDownPosition = touch.position;
                DetectSwipe();
            }
        }
    }

    void DetectSwipe()
    {
        if (!SwipeDistanceCheckMet()) return;
        if (IsVerticalSwipe())
        {
            var direction = fingerDownPosition.Y - fingerUpPosition.Y > 0 ? SwipeDirection.Up : SwipeDirection.Down;
            SendSwipe(direction);
            if (player.IsAlive() && player.tag == "Ground")
            {
                // Launch speed that reaches jumpHeight under constant gravity: sqrt(2 * 2 * 9.81),
                // about 6.26, with the defaults. A positive gravity with a positive height would
                // give NaN.
                velocity.Y = MathF.Sqrt(jumpHeight * -2f * gravity);
                velocity.Y += gravity * Time.deltaTime;
            }
        }
        else
        {
            var direction = fingerDownPosition.X - fingerUpPosition.X > 0 ? SwipeDirection.Right : SwipeDirection.Left;
            SendSwipe(direction);
        }
        // The next segment starts here, so one long drag can announce several swipes: from x 100
        // to 125 sends Right, and the next is measured from 125.
        fingerUpPosition = fingerDownPosition;
    }

    /// <summary>
    /// A tie counts as horizontal.
    /// </summary>
    bool IsVerticalSwipe() => VerticalMovementDistance() > HorizontalMovementDistance();

    bool SwipeDistanceCheckMet() =>
        VerticalMovementDistance() > minDistanceForSwipe || HorizontalMovementDistance() > minDistanceForSwipe;

    float VerticalMovementDistance() => MathF.Abs(fingerDownPosition.Y - fingerUpPosition.Y);

    float HorizontalMovementDistance() => MathF.Abs(fingerDownPosition.X - fingerUpPosition.X);

    void SendSwipe(SwipeDirection direction) =>
        OnSwipe?.Invoke(new SwipeData(fingerDownPosition, fingerUpPosition, direction));
}
