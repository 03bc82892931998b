#!/usr/bin/env python3
"""Checks a game recording ("--record-audio X.wav", with X.events.tsv beside it) against what the game played.

    ./play.sh --headless --skip-splash --level 1 --autoplay 1 --seed 1 --record-audio /tmp/l1.wav
    python3 scripts/audio_report.py /tmp/l1.wav [--stems DIR]

Prints the levels (peak, RMS in dBFS, full-scale samples), silences after the music started, where the base
stem starts, how many shots and other effects show an onset where the log puts them, and with --clips (WAVs of
the theme's stems and of the shot, written by the game:
    for s in STEM_01 STEM_02; do ./play.sh --export-sound Music/Office/$s DIR/Office_$s.wav; done
    ./play.sh --export-sound Sounds/Weapons/ZentoShot DIR/ZentoShot.wav)
how far the level-clear layer sits from the base loop's sample, and whether the shots' pitch follows the time
scale. Standard library only.
"""
import argparse, array, math, os, sys, wave

HOP = 48  # analysis hop in frames: 1 ms at 48 kHz


def read_wav(path):
    with wave.open(path) as w:
        if w.getsampwidth() != 2:
            sys.exit(f"{path}: 16-bit WAV expected")
        a = array.array("h")
        a.frombytes(w.readframes(w.getnframes()))
        return w.getframerate(), w.getnchannels(), a


def mono(channels, a):
    if channels == 1:
        return [x / 32768 for x in a]
    return [(a[i] + a[i + 1]) / 65536 for i in range(0, len(a) - 1, 2)]


def db(x):
    return 20 * math.log10(x) if x > 0 else -120.0


def rms(xs):
    return math.sqrt(sum(x * x for x in xs) / len(xs)) if xs else 0.0


def read_events(path):
    ev = []
    if os.path.exists(path):
        with open(path) as f:
            next(f)
            for line in f:
                frame, what, detail = line.rstrip("\n").split("\t")
                ev.append((int(frame), what, detail))
    return ev


def onsets(x, rate):
    """Hops where the energy jumps 10 dB over the 30 ms before, at least 50 ms apart: (frame, peak dBFS)."""
    e = [sum(v * v for v in x[i:i + HOP]) + 1e-12 for i in range(0, len(x) - HOP, HOP)]
    found, last = [], -10**9
    for k in range(40, len(e)):
        before = sum(e[k - 40:k - 10]) / 30
        if e[k] > 10 * before and k - last >= 50:
            peak = max(abs(v) for v in x[k * HOP:(k + 20) * HOP])
            found.append((k * HOP, db(peak)))
            last = k
    return found


def resampled(stem_path, rate, n):
    """The stem as the mixer plays it from its start: linear interpolation, looping, mono."""
    srate, ch, a = read_wav(stem_path)
    s = mono(ch, a)
    length, step = len(s), srate / rate
    out = []
    for u in range(n):
        p = (u * step) % length
        i = int(p)
        f = p - i
        out.append(s[i] + (s[(i + 1) % length] - s[i]) * f)
    return out, length / step


def best_lag(sig, ref, lo, hi, start, count, coarse):
    """Lag s in [lo, hi] maximising the normalised match of sig[t] with ref[t - s] over t in [start, start+count)."""
    def score(s, stride):
        num = den = 0.0
        for t in range(start, start + count, stride):
            r = ref[t - s] if 0 <= t - s < len(ref) else 0.0
            num += sig[t] * r
            den += r * r
        return (num * num / den if den > 0 and num > 0 else 0.0), (num / den if den > 0 else 0.0)
    best = max(range(lo, hi + 1, coarse), key=lambda s: score(s, 4)[0])
    best = max(range(best - coarse, best + coarse + 1), key=lambda s: score(s, 1)[0])
    return best, score(best, 1)[1]


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("wav")
    ap.add_argument("--events", help="event log (default: beside the WAV)")
    ap.add_argument("--clips", help="folder with THEME_STEM_01.wav, THEME_STEM_02.wav and shot clips by name (CLIP.wav)")
    o = ap.parse_args()
    rate, ch, a = read_wav(o.wav)
    x = mono(ch, a)
    ev = read_events(o.events or os.path.splitext(o.wav)[0] + ".events.tsv")
    ms = lambda frames: 1000.0 * frames / rate
    print(f"{o.wav}: {len(x) / rate:.2f} s, {rate} Hz, {ch} ch, {len(ev)} events")

    peak = max(max(a), -min(a))
    full = sum(1 for v in a if v >= 32767 or v <= -32767)
    print(f"whole: peak {db(peak / 32768):.2f} dBFS, RMS {db(rms(x)):.2f} dBFS, full-scale samples {full}")

    # Music alone: 100 ms windows with no effect within 0.5 s before; with effects: a shot in the window or just before.
    shots = [f for f, w, _ in ev if w == "Shoot"]
    effects = sorted(f for f, w, _ in ev if w not in ("Stem", "Theme", "Level", "Fired", "Kill", "TimeScale"))
    win = rate // 10
    first = next((i for i in range(0, len(x) - win, win) if rms(x[i:i + win]) > 10 ** (-60 / 20)), None)
    quiet, loud, silent = [], [], []
    j = 0
    for i in range(first or 0, len(x) - win, win):
        while j < len(effects) and effects[j] < i - rate // 2:
            j += 1
        near = [f for f in effects[j:j + 8] if f < i + win]
        seg = x[i:i + win]
        if rms(seg) < 10 ** (-60 / 20):
            silent.append(i)
        if not near:
            quiet.extend(seg)
        elif any(i - rate // 10 <= f < i + win for f in shots):
            loud.extend(seg)
    print(f"sound starts at {ms(first or 0):.0f} ms" if first is not None else "no sound at all")
    for name, seg in (("music alone", quiet), ("with shots", loud)):
        if seg:
            print(f"{name}: {len(seg) / rate:.1f} s, peak {db(max(abs(v) for v in seg)):.2f} dBFS, RMS {db(rms(seg)):.2f} dBFS")
    print(f"silent 100 ms windows after the start (below -60 dBFS): {len(silent)}"
          + (f", first at {silent[0] / rate:.1f} s" if silent else ""))

    found = onsets(x, rate)
    music_peak = max((db(max(abs(v) for v in quiet[i:i + HOP * 20])) for i in range(0, len(quiet) - HOP * 20, HOP * 20)), default=-120)
    strong = [(f, p) for f, p in found if p > music_peak]
    print(f"onsets: {len(found)}, of them {len(strong)} above the loudest music peak ({music_peak:.1f} dBFS)")
    # An event is heard when an onset falls on it or the 30 ms after it are 3 dB louder than the 30 ms before.
    kinds = sorted({w for _, w, _ in ev if w not in ("Stem", "Theme", "Level", "Kill", "TimeScale")})
    span = rate * 3 // 100
    for kind in kinds:
        at = [f for f, w, _ in ev if w == kind and span <= f < len(x) - span]
        on = [f for f in at if any(f - 2 * HOP <= g <= f + 5 * HOP for g, _ in found)]
        rise = sorted(db(rms(x[f:f + span])) - db(rms(x[f - span:f])) for f in at)
        heard = sum(1 for f, r in zip(at, (db(rms(x[f:f + span])) - db(rms(x[f - span:f])) for f in at)) if r >= 3 or f in on)
        extra = f", rise {rise[0]:+.1f}..{rise[-1]:+.1f} dB (median {rise[len(rise) // 2]:+.1f})" if rise else ""
        print(f"  {kind}: {len(at)} logged, {len(on)} on an onset, {heard} heard{extra}")
    logged = [f for f, w, _ in ev if w in kinds and w != "Fired"]
    stray = [f for f, _ in strong if not any(g - 2 * HOP <= f <= g + 5 * HOP for g in logged)]
    print(f"  loud onsets with nothing logged: {len(stray)}" + (f" at {[round(f / rate, 2) for f in stray[:10]]} s" if stray else ""))
    kills = [f for f, w, _ in ev if w == "Kill"]
    for f, w, d in ev:
        if w == "Stem":
            before = [k for k in kills if k <= f]
            print(f"music step {d} at {ms(f):.1f} ms" + (f", {ms(f - before[-1]):.0f} ms after the last kill before it" if before else ""))

    theme = next((d for _, w, d in reversed(ev) if w == "Theme"), None)
    if not (o.clips and theme):
        return
    base, loop = resampled(os.path.join(o.clips, f"{theme}_STEM_01.wav"), rate, len(x))
    start0 = max(f for f, w, d in ev if w == "Stem" and d == "0")
    clear = next((f for f, w, d in ev if w == "Stem" and d == "1" and f > start0), None)
    first_fx = next((f for f in effects if f > start0), len(x))
    # The cue starts the base after a short delay; until then a restarted level still hears the old loop.
    at = start0 + rate * 45 // 100
    s1, g1 = best_lag(x, base, start0, start0 + rate * 4 // 10, at, max(rate // 10, min(rate // 2, first_fx - at)), 16)
    print(f"base stem ({theme}): starts at {ms(s1):.1f} ms, {ms(s1 - start0):.1f} ms after its cue, gain {g1:.3f}")
    resid = [x[t] - g1 * base[t - s1] if t >= s1 else x[t] for t in range(len(x))]
    if clear is not None:
        layer, _ = resampled(os.path.join(o.clips, f"{theme}_STEM_02.wav"), rate, len(x))
        at = clear + rate * 3 // 10
        s2, g2 = best_lag(resid, layer, s1 - rate // 20, s1 + rate // 20, at, rate, 4)
        off = (s2 - s1 + loop / 2) % loop - loop / 2
        left = [resid[t] - g2 * layer[t - s2] for t in range(at, at + rate)]
        print(f"level-clear layer: cued at {ms(clear):.1f} ms, gain {g2:.3f}, {off:+.1f} frames ({ms(off):+.3f} ms) from the base loop's"
              f" sample; base and layer leave {db(rms(left)) - db(rms(x[at:at + rate])):.1f} dB of the mix there unexplained")

    # Pitch: each shot (pitch 1 before the time scale) fitted once played at the logged time scale, once at pitch 1.
    scales = [(f, float(d)) for f, w, d in ev if w == "TimeScale"]
    def scale_at(t):
        return next((v for f, v in reversed(scales) if f <= t), 1.0)
    fits = []
    for f, w, clip_name in ev:
        path = os.path.join(o.clips, clip_name + ".wav")
        if w != "Shoot" or f < s1 or f + rate // 2 > len(x) or not os.path.exists(path):
            continue
        _, _, c = read_wav(path)
        seg = resid[f:f + rate // 2]
        row = []
        for follow in (True, False):
            p, r = 0.0, []
            for t in range(len(seg)):
                i = int(p)
                r.append(c[i] / 32768 + (c[i + 1] - c[i]) / 32768 * (p - i) if i + 1 < len(c) else 0.0)
                p += scale_at(f + t - t % 800) if follow else 1.0
            g = sum(u * v for u, v in zip(seg, r)) / sum(v * v for v in r)
            row.append(db(rms([u - g * v for u, v in zip(seg, r)])) - db(rms(seg)))
        fits.append((min((v for t, v in scales if f <= t < f + rate // 2), default=1.0), *row))
    dipped = sorted(v[1:] for v in fits if v[0] < 0.9)
    if dipped:
        follow, flat = sorted(v[0] for v in dipped), sorted(v[1] for v in dipped)
        print(f"shots in a time dip ({len(dipped)} of {len(fits)}, time scale down to {min(v[0] for v in fits):.2f}) against their clip:"
              f" played at the logged time scale {follow[len(follow) // 2]:.1f} dB left unexplained (median; worst {follow[-1]:.1f}),"
              f" played at pitch 1 {flat[len(flat) // 2]:.1f} dB (best {flat[0]:.1f})")

if __name__ == "__main__":
    main()
