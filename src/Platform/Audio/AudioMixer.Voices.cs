namespace ZentryStrike.Platform.Audio;

public sealed partial class AudioMixer
{
    enum VoicePhase : byte { Idle, Running, Stopping }

    /// <summary>One slot's voice as only the audio thread sees it.</summary>
    struct VoiceRuntime
    {
        public int serial, playGen, posGen, endedGen;
        public VoicePhase phase;
        /// <summary>The clip captured when the voice started, so a clip swapped on the source never reads past this one's end.</summary>
        public AudioClip? clip;
        public double position;
        /// <summary>Gains reached at the end of the last block; the next block ramps from here.</summary>
        public float gainL, gainR;
        /// <summary>Just (re)started: take the target gains at once so the attack is not softened.</summary>
        public bool fresh;
    }

    /// <summary>Brings every slot in line with a newly taken snapshot. Audio thread.</summary>
    void Apply(MixFrame f)
    {
        int count = System.Math.Max(f.count, voiceCount);
        for (int i = 0; i < count; i++)
        {
            ref var v = ref voices[i];
            var req = i < f.count ? f.voices[i] : default;
            if (v.serial != req.serial) v = new VoiceRuntime { serial = req.serial };
            if (req.serial == 0) continue;
            if (req.playGen != v.playGen)
            {
                v.playGen = req.playGen;
                v.clip = req.clip;
                v.phase = req.playing && req.clip is not null ? VoicePhase.Running : VoicePhase.Idle;
                v.fresh = true;
                v.position = 0;
            }
            if (req.posGen != v.posGen)
            {
                v.posGen = req.posGen;
                double p = req.position;
                if (req.compensate && v.phase == VoicePhase.Running && !req.paused && !f.paused)
                    p += (clockFrames - req.stamp) * req.step;
                Seek(ref v, p, req.loop);
            }
            if (!req.playing && v.phase == VoicePhase.Running) v.phase = VoicePhase.Stopping;
        }
        voiceCount = f.count;
    }

    static void Seek(ref VoiceRuntime v, double p, bool loop)
    {
        if (v.clip is null) return;
        int length = v.clip.samples;
        if (!(p >= 0)) p = 0;
        if (p >= length)
        {
            if (loop) p %= length;
            else if (v.phase == VoicePhase.Running) { End(ref v); return; }
            else p = 0;
        }
        v.position = p;
    }

    static void End(ref VoiceRuntime v)
    {
        v.phase = VoicePhase.Idle;
        v.endedGen = v.playGen;
        v.position = 0;
        v.gainL = v.gainR = 0f;
    }

    /// <summary>Mixes one block (at most <see cref="BlockFrames"/> frames) into <paramref name="output"/>. Audio thread.</summary>
    void MixBlock(MixFrame f, Span<float> output)
    {
        int n = output.Length / 2;
        var mix = block.AsSpan(0, output.Length);
        mix.Clear();

        int candidates = 0;
        for (int i = 0; i < voiceCount; i++)
            if (voices[i].phase != VoicePhase.Idle) order[candidates++] = i;
        if (candidates > maxRealVoices) SortByImportance(f, candidates);

        for (int k = 0; k < candidates; k++)
        {
            int i = order[k];
            ref var v = ref voices[i];
            ref readonly var req = ref f.voices[i];
            bool held = req.paused || f.paused || !(req.step > 1e-6);
            float tl = 0f, tr = 0f;
            if (v.phase == VoicePhase.Running && !held)
            {
                tl = req.gainL * f.master;
                tr = req.gainR * f.master;
            }
            if (v.fresh) { v.gainL = tl; v.gainR = tr; v.fresh = false; }
            bool silent = tl == 0f && tr == 0f && v.gainL == 0f && v.gainR == 0f;

            if (silent && (held || v.phase == VoicePhase.Stopping))
            {
                // Fully faded: a held voice waits where it is, a stopping one is done.
                if (v.phase == VoicePhase.Stopping) v.phase = VoicePhase.Idle;
                continue;
            }
            if (k < maxRealVoices && !silent) Render(ref v, req.step, req.loop, tl, tr, mix, n);
            else Advance(ref v, req.step, req.loop, n);
            if (v.phase == VoicePhase.Stopping && tl == 0f && tr == 0f) v.phase = VoicePhase.Idle;
        }

        for (int j = 0; j < n; j++)
        {
            float l = mix[2 * j], r = mix[2 * j + 1];
            limiter.Process(ref l, ref r);
            output[2 * j] = l;
            output[2 * j + 1] = r;
        }
        clockFrames += n;
    }

    /// <summary>The unheard counterpart of <see cref="MixBlock"/>: voices move on, stopping ones are done at once.</summary>
    void SkipVoices(MixFrame f, int n)
    {
        for (int i = 0; i < voiceCount; i++)
        {
            ref var v = ref voices[i];
            if (v.phase == VoicePhase.Idle) continue;
            if (v.phase == VoicePhase.Stopping)
            {
                v.phase = VoicePhase.Idle;
                continue;
            }
            v.fresh = false;
            ref readonly var req = ref f.voices[i];
            if (req.paused || f.paused || !(req.step > 1e-6)) continue;
            Advance(ref v, req.step, req.loop, n);
        }
        clockFrames += n;
    }

    /// <summary>Resamples the voice's clip into <paramref name="mix"/>, ramping its gains to the targets over the block.</summary>
    static void Render(ref VoiceRuntime v, double step, bool loop, float targetL, float targetR, Span<float> mix, int n)
    {
        var clip = v.clip!;
        float[] d = clip.data;
        int length = clip.samples;
        double pos = v.position;
        float gl = v.gainL, gr = v.gainR;
        float dl = (targetL - gl) / n, dr = (targetR - gr) / n;
        bool stereo = clip.channels == 2;
        for (int j = 0; j < n; j++)
        {
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            int i1 = i0 + 1;
            if (i1 >= length) i1 = loop ? 0 : i0;
            gl += dl;
            gr += dr;
            if (stereo)
            {
                float l0 = d[2 * i0], r0 = d[2 * i0 + 1];
                mix[2 * j] += (l0 + (d[2 * i1] - l0) * frac) * gl;
                mix[2 * j + 1] += (r0 + (d[2 * i1 + 1] - r0) * frac) * gr;
            }
            else
            {
                float s0 = d[i0];
                float s = s0 + (d[i1] - s0) * frac;
                mix[2 * j] += s * gl;
                mix[2 * j + 1] += s * gr;
            }
            pos += step;
            if (pos >= length)
            {
                if (!loop) { End(ref v); return; }
                pos -= length;
                if (pos >= length) pos %= length;
            }
        }
        v.position = pos;
        v.gainL = targetL;
        v.gainR = targetR;
    }

    /// <summary>Moves an unheard voice on as if it had played, so it is in the right place when it is heard again.</summary>
    static void Advance(ref VoiceRuntime v, double step, bool loop, int n)
    {
        int length = v.clip!.samples;
        double pos = v.position + step * n;
        if (pos >= length)
        {
            if (!loop) { End(ref v); return; }
            pos %= length;
        }
        v.position = pos;
        // Heard again later, it fades in from silence rather than jumping in.
        v.gainL = v.gainR = 0f;
    }

    /// <summary>Orders the first <paramref name="count"/> entries of <see cref="order"/>: lowest priority number, then loudest, first.</summary>
    void SortByImportance(MixFrame f, int count)
    {
        // Insertion sort: a few dozen voices at most, and no allocation.
        for (int a = 1; a < count; a++)
        {
            int item = order[a];
            int b = a - 1;
            while (b >= 0 && MoreImportant(f, item, order[b]))
            {
                order[b + 1] = order[b];
                b--;
            }
            order[b + 1] = item;
        }
    }

    static bool MoreImportant(MixFrame f, int x, int y)
    {
        ref readonly var a = ref f.voices[x];
        ref readonly var b = ref f.voices[y];
        if (a.priority != b.priority) return a.priority < b.priority;
        return MathF.Max(a.gainL, a.gainR) > MathF.Max(b.gainL, b.gainR);
    }
}
