namespace ZentryStrike.Game.Util;

public static partial class FennicExtensions
{
    /// <summary>
    /// A routine wait that drives a 0-to-1 progress callback over <c>duration</c> seconds of game time (it follows
    /// the time scale and stands still at 0): <c>onUpdate(0)</c> when made, then once per later frame while a
    /// routine waits on it, until progress reaches 1 (always reported as exactly 1 on the last frame).
    /// </summary>
    public sealed class WaitForLerp : CustomYieldInstruction
    {
        readonly Action<float> onUpdate;
        readonly float duration;
        readonly int createdFrame;
        float t;

        public WaitForLerp(Action<float> onUpdate, float duration)
        {
            this.onUpdate = onUpdate;
            this.duration = duration;
            createdFrame = Time.frameCount;
            onUpdate(0f);
        }

        /// <summary>Polled once per frame by the routine runner; advances the progress.</summary>
        public override bool keepWaiting
        {
            get
            {
                // A zero (or negative) duration ends at once; dividing would give NaN at time scale 0 and wait forever.
                if (!(duration > 0f)) t = 1f;
                // The routine runner also asks on the frame of the yield: that frame's delta was spent before
                // the wait began, and counting it would end the wait a frame early.
                else if (Time.frameCount == createdFrame) return true;
                else t += Time.deltaTime / duration;
                onUpdate(Mathf.Clamp01(t));
                return t < 1f;
            }
        }
    }
}
