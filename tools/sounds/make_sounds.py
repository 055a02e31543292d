#!/usr/bin/env python3
"""Synthesises the game's sound effects into src/Vantorel.Desktop/Assets/Sounds (16-bit mono WAV).

Run from the repository root: python3 tools/sounds/make_sounds.py
"""
import math
import os
import struct
import wave

RATE = 44100
OUT = os.path.join("src", "Vantorel.Desktop", "Assets", "Sounds")


def tone(freq, dur, vol=0.5, attack=0.005, decay=6.0, harmonics=((1, 1.0), (2, 0.25), (3, 0.1))):
    n = int(RATE * dur)
    out = []
    for i in range(n):
        t = i / RATE
        env = min(1.0, t / attack) * math.exp(-decay * t)
        s = sum(a * math.sin(2 * math.pi * freq * h * t) for h, a in harmonics)
        out.append(vol * env * s)
    return out


def mix(parts, total):
    buf = [0.0] * int(RATE * total)
    for start, samples in parts:
        o = int(RATE * start)
        for i, s in enumerate(samples):
            if o + i < len(buf):
                buf[o + i] += s
    return buf


def write(name, samples):
    peak = max(1e-9, max(abs(s) for s in samples))
    scale = 0.85 / peak
    with wave.open(os.path.join(OUT, name + ".wav"), "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", int(max(-1, min(1, s * scale)) * 32767)) for s in samples))


def main():
    os.makedirs(OUT, exist_ok=True)
    # A bright rising arpeggio (C6, E6, G6) for a right answer.
    write("success", mix([(0.0, tone(1046.5, 0.5)), (0.08, tone(1318.5, 0.5)), (0.16, tone(1568.0, 0.6))], 0.8))
    # Two falling, softer low notes with a little grit for a wrong answer or a time-out.
    grit = ((1, 1.0), (2, 0.4), (3, 0.3), (5, 0.15))
    write("failure", mix([(0.0, tone(311.1, 0.35, decay=4, harmonics=grit)), (0.22, tone(233.1, 0.6, decay=3.5, harmonics=grit))], 0.9))
    # A short soft click for buttons.
    write("click", tone(1800, 0.05, vol=0.3, attack=0.001, decay=60))


if __name__ == "__main__":
    main()
