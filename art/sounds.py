#!/usr/bin/env python3
"""Synthesises the app's effects and its music loop into src/app/assets/sounds."""

import math
import struct
import wave
from pathlib import Path

RATE = 22050
OUTPUT = Path(__file__).resolve().parent.parent / "src/app/assets/sounds"

# A timbre lists its partials as (frequency ratio, level, how much faster than the fundamental it dies away).
WOOD = [(1, 1, 1), (3.9, 0.18, 3)]
BELL = [(1, 1, 1), (2, 0.3, 1.6), (3.01, 0.1, 2.5)]
METAL = [(1, 1, 1), (2.76, 0.3, 1.8), (4.1, 0.1, 3)]
FELT = [(1, 1, 1), (2, 0.28, 1.7), (3, 0.09, 2.6), (4, 0.03, 4)]
PAD = [(1, 1, 1), (1.003, 0.6, 1), (2, 0.15, 1)]


def frequency(note):
    semitone = "C D EF G A B".index(note[0]) + 12 * (int(note[1]) + 1)
    return 440 * 2 ** ((semitone - 69) / 12)


def tone(note, seconds, timbre, attack=0.004, decay=5.0):
    """One note. It starts and ends at zero, so it never clicks."""
    base = 2 * math.pi * frequency(note)
    partials = [partial for partial in timbre if partial[0] * frequency(note) < RATE * 0.45]
    samples = []
    for index in range(int(seconds * RATE)):
        t = index / RATE
        edge = min(1, t / attack, (seconds - t) / (seconds * 0.3))
        value = sum(level * math.exp(-decay * speed * t / seconds) * math.sin(base * ratio * t)
                    for ratio, level, speed in partials)
        samples.append(value * math.sin(edge * math.pi / 2) ** 2)
    return samples


def add(track, start, samples, level=1.0):
    """Mixes samples in. What runs past the end wraps to the start, which is what makes the loop seamless."""
    offset = int(start * RATE)
    for index, sample in enumerate(samples):
        track[(offset + index) % len(track)] += sample * level


def run(notes, step, seconds, timbre):
    notes = notes.split()
    track = [0.0] * (int((step * (len(notes) - 1) + seconds) * RATE) + 1)
    for index, note in enumerate(notes):
        add(track, index * step, tone(note, seconds, timbre))
    return track


def music():
    beat = 1.0
    bars = [  # the broken chord, then the melody with one note or rest a beat
        ("A2 E3 B3 C4", "E5 - - D5"), ("F2 C3 A3 E4", "C5 - A4 -"),
        ("C3 G3 D4 E4", "G4 - C5 D5"), ("G2 D3 A3 B3", "B4 - - -"),
        ("A2 E3 B3 C4", "E5 - G5 E5"), ("D3 A3 E4 F4", "D5 - A4 C5"),
        ("F2 C3 G3 A3", "C5 - - A4"), ("E2 B2 G3 D4", "B4 - - -"),
    ]
    dry = [0.0] * int(len(bars) * 4 * beat * RATE)
    for number, (chord, melody) in enumerate(bars):
        start, chord = number * 4 * beat, chord.split()
        for note in chord[:3]:
            add(dry, start - 0.5, tone(note, 5.5 * beat, PAD, attack=1.6, decay=0.4), 0.1)
        for step, voice in enumerate([0, 1, 2, 3, 2, 1]):
            add(dry, start + step * beat / 2, tone(chord[voice], 3, FELT, attack=0.015, decay=4), 0.4 - step * 0.04)
        for step, note in enumerate(melody.split()):
            if note != "-":
                add(dry, start + step * beat, tone(note, 3.5, FELT, attack=0.012), 0.42)
    track = dry[:]
    for delay, level in [(0.131, 0.16), (0.293, 0.12), (0.75, 0.16), (1.5, 0.06)]:
        add(track, delay, dry, level)
    # Starting at a zero crossing keeps the very first play free of a click too.
    first = next(index for index in range(len(track)) if track[index - 1] < 0 <= track[index])
    return track[first:] + track[:first]


def save(name, track, peak):
    scale = 32767 * peak / max(map(abs, track))
    with wave.open(str(OUTPUT / f"{name}.wav"), "wb") as file:
        file.setparams((1, 2, RATE, 0, "NONE", ""))
        file.writeframes(struct.pack(f"<{len(track)}h", *(round(sample * scale) for sample in track)))


if __name__ == "__main__":
    OUTPUT.mkdir(parents=True, exist_ok=True)
    # The click is played at twice the volume of the other effects.
    save("button-click", run("E5", 0, 0.06, WOOD), 0.16)
    save("coin", run("G5 D6", 0.07, 0.35, METAL), 0.35)
    save("gem", run("E6 G6 B6", 0.05, 0.45, BELL), 0.32)
    save("key", run("A5 F5 C6", 0.045, 0.18, METAL), 0.32)
    save("download-complete", run("C5 G5 C6", 0.11, 0.5, FELT), 0.4)
    save("pop-up", run("G4 D5", 0.055, 0.16, WOOD), 0.35)
    save("reward", run("C5 E5 G5 C6 E6", 0.085, 0.85, BELL), 0.45)
    save("sms", run("A5 E6", 0.12, 0.26, WOOD), 0.35)
    save("music", music(), 0.4)
