#!/usr/bin/env python3
"""Writes the starter game's sounds into game/Audio as small mono WAV files.

Every sound is built here from sine and noise voices with simple envelopes, so the game ships no recorded
audio. Run it again after changing a recipe; the output is the same on every run.
"""
import math
import os
import random
import struct
import wave

RATE = 22050
OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "game", "Audio")


def tone(freq, seconds, volume=0.5, attack=0.005, decay=None, shape="sine"):
    n = int(RATE * seconds)
    decay = seconds if decay is None else decay
    out = []
    for i in range(n):
        t = i / RATE
        env = min(1.0, t / attack) * math.exp(-3.0 * t / decay)
        phase = 2 * math.pi * freq * t
        if shape == "sine":
            v = math.sin(phase) + 0.3 * math.sin(2 * phase)
        else:
            v = 1.0 if math.sin(phase) > 0 else -1.0
        out.append(volume * env * v / 1.3)
    return out


def noise(seconds, volume=0.4, decay=0.05, seed=7):
    rng = random.Random(seed)
    n = int(RATE * seconds)
    last = 0.0
    out = []
    for i in range(n):
        last = 0.7 * last + 0.3 * rng.uniform(-1, 1)
        out.append(volume * last * math.exp(-i / RATE / decay))
    return out


def mix(*parts):
    length = max(start + len(p) for start, p in parts)
    out = [0.0] * length
    for start, p in parts:
        for i, v in enumerate(p):
            out[start + i] += v
    return out


def at(seconds):
    return int(RATE * seconds)


def write(name, samples):
    with wave.open(os.path.join(OUT, name + ".wav"), "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", int(max(-1, min(1, s)) * 32000)) for s in samples))


def notes(freqs, step, length, volume=0.4):
    return mix(*[(at(i * step), tone(f, length, volume)) for i, f in enumerate(freqs)])


def main():
    os.makedirs(OUT, exist_ok=True)
    write("click", mix((0, tone(1400, 0.06, 0.5, decay=0.03)), (0, noise(0.03, 0.2, 0.01))))
    write("popup", notes([523, 784], 0.05, 0.18, 0.35))
    write("reel_stop", mix((0, tone(110, 0.18, 0.7, decay=0.08)), (0, noise(0.08, 0.5, 0.02, seed=3))))
    write("spin", mix(*[(at(i * 0.05), tone(300 + 40 * (i % 4), 0.05, 0.2, decay=0.03, shape="square")) for i in range(12)]))
    write("win", notes([523, 659, 784, 1047], 0.09, 0.35))
    write("big_win", notes([392, 523, 659, 784, 1047, 1319, 1568], 0.11, 0.6, 0.35))
    write("coin", mix((0, tone(1568, 0.25, 0.35)), (at(0.06), tone(2093, 0.3, 0.3))))
    chords = [(220, 277, 330), (196, 247, 294), (175, 220, 262), (196, 247, 294)]
    write("music", mix(*[(at(i * 1.0), tone(f, 1.2, 0.12, attack=0.2, decay=2.0)) for i, c in enumerate(chords) for f in c]))


if __name__ == "__main__":
    main()
