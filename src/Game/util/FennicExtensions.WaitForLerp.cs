namespace ZentryStrike.Game.Util;

public static partial class FennicExtensions
{
    /// <summary>
    /// A routine wait that drives a 0-to-1 progress callback over <c>duration</c> seconds of game time (it follows
    /// the time scale and stands still at 0): <c>onUpdate(0)</c> when made, then once per frame while a routine
    /// waits on it, until progress reaches 1 (always reported as exactly 1 on the last frame).
    /// </summary>
    public sealed class WaitForLerp : CustomYieldInstruction
    {
        readonly Action<float> onUpdate;
        readonly float duration;
        float t;

        public WaitForLerp(Action<float> onUpdate, float duration)
        {
            this.onUpdate = onUpdate;
            this.duration = duration;
            onUpdate(0f);
        }

        /// <summary>Polled once per frame by the routine runner; advances the progress.</summary>
        public override bool keepWaiting
        {
            get
            {
                // A zero (or negative) duration ends on the first frame; dividing would give NaN at time scale 0
                // and wait forever.
                t = duration > 0f ? t + Time.deltaTime / duration : 1f;
                onUpdate(Mathf.Clamp01(t));
                return t < 1f;
            }
        }
    }
}
