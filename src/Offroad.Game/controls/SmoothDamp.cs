namespace Offroad.Game.Controls;

/// <summary>Critically damped smoothing toward a target, without overshoot.</summary>
public static class SmoothDamp
{
    /// <summary>One step of length <paramref name="deltaTime"/>; <paramref name="velocity"/> carries the rate between steps.</summary>
    public static float step(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        // A frozen frame (time scale 0) moves nothing; the overshoot guard below would divide by zero.
        if (deltaTime <= 0)
            return current;
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        // A close polynomial stand-in for e^-x.
        var decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        var output = target + (change + temp) * decay;
        if (target - current > 0 == output > target)
        {
            output = target;
            velocity = 0;
        }

        return output;
    }
}
