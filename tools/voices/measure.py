#!/usr/bin/python3
"""Measures speech files for choosing and checking the fighters' voices.

For each WAV (mono, 16-bit) prints: how much of it is voiced, the median pitch, how far the pitch moves
(standard deviation and 5-95 % range in semitones: a flat, robotic line moves little), how clean the voice is
(harmonics-to-noise ratio of the voiced frames, dB), the peak level and how many samples sit at full scale.
Needs python3-numpy. Usage: measure.py FILE.wav...
"""
import sys
import wave

import numpy as np


def read(path):
    with wave.open(path, "rb") as w:
        if w.getsampwidth() != 2:
            raise SystemExit(f"{path}: only 16-bit WAV is read")
        rate, channels = w.getframerate(), w.getnchannels()
        x = np.frombuffer(w.readframes(w.getnframes()), dtype="<i2").astype(np.float64)
    if channels > 1:
        x = x.reshape(-1, channels).mean(axis=1)
    return x / 32768.0, rate


def measure(x, rate):
    frame, hop = int(0.04 * rate), int(0.01 * rate)
    lo, hi = int(rate / 400), int(rate / 60)
    energies = [np.sum(x[i:i + frame] ** 2) for i in range(0, len(x) - frame, hop)]
    floor = max(energies) * 10 ** (-35 / 10) if energies else 0
    f0, clean, loud = [], [], 0
    for n, i in enumerate(range(0, len(x) - frame, hop)):
        if energies[n] < floor:
            continue
        loud += 1
        seg = x[i:i + frame] - np.mean(x[i:i + frame])
        seg = seg * np.hanning(len(seg))
        spec = np.fft.rfft(seg, 2 * len(seg))
        ac = np.fft.irfft(np.abs(spec) ** 2)[: len(seg)]
        if ac[0] <= 0:
            continue
        ac = ac / ac[0]
        best = lo + int(np.argmax(ac[lo:hi]))
        # The shortest lag nearly as strong as the best: a period, not a multiple of it (octave errors).
        lag = next((l for l in range(lo, best + 1) if ac[l] >= 0.9 * ac[best] and ac[l] >= ac[l - 1] and ac[l] >= ac[l + 1]), best)
        r = ac[lag]
        if r > 0.5:
            f0.append(rate / lag)
            clean.append(10 * np.log10(min(r, 0.9999) / (1 - min(r, 0.9999))))
    semis = 12 * np.log2(np.array(f0) / np.median(f0)) if f0 else np.zeros(1)
    # Frames an octave or more off the median are tracking errors, not intonation.
    semis = semis[np.abs(semis) < 10] if np.any(np.abs(semis) < 10) else semis
    peak = np.max(np.abs(x)) if len(x) else 0
    return {
        "voiced": len(f0) / max(1, loud),
        "f0": float(np.median(f0)) if f0 else 0.0,
        "moveSd": float(np.std(semis)),
        "range": float(np.percentile(semis, 95) - np.percentile(semis, 5)),
        "hnr": float(np.mean(clean)) if clean else 0.0,
        "peakDb": float(20 * np.log10(max(peak, 1e-9))),
        "clipped": int(np.sum(np.abs(x) >= 0.999)),
    }


def main(paths):
    print(f"{'file':40s} {'voiced':>6s} {'f0 Hz':>6s} {'sd st':>6s} {'rng st':>6s} {'HNR dB':>6s} {'peak':>6s} {'clip':>5s}")
    for p in paths:
        x, rate = read(p)
        m = measure(x, rate)
        print(f"{p[-40:]:40s} {m['voiced']:6.2f} {m['f0']:6.0f} {m['moveSd']:6.2f} {m['range']:6.2f} {m['hnr']:6.1f} {m['peakDb']:6.1f} {m['clipped']:5d}")


if __name__ == "__main__":
    main(sys.argv[1:])
