#!/usr/bin/env python3
"""Composes and renders the game's music loops into content/audio as small mono WAV files.

Each song is a whole number of bars, and every note dies away inside its own length, so the files
loop without a click. Levels are set in the file (peak near -21 dBFS); the game's music volume
setting then places the music well under the sound effects.

Usage: python3 tools/music/compose.py [output folder]   (default: content/audio)
"""
import math
import os
import random
import struct
import sys
import wave

RATE = 11025
PEAK = 0.09  # linear peak of the rendered file (about -21 dBFS)

NOTE = {"C": 0, "D": 2, "E": 4, "F": 5, "G": 7, "A": 9, "B": 11}


def freq(name):
    """'A4', 'C#3', 'Eb5' -> Hz."""
    step = NOTE[name[0]]
    rest = name[1:]
    if rest[0] == "#":
        step += 1
        rest = rest[1:]
    elif rest[0] == "b":
        step -= 1
        rest = rest[1:]
    midi = 12 * (int(rest) + 1) + step
    return 440.0 * 2 ** ((midi - 69) / 12)


def tone(buf, start, length, hz, amp, shape):
    """Adds one note: a few harmonics of the chosen shape under a short attack and a decay to 0."""
    n = int(length * RATE)
    s0 = int(start * RATE)
    harmonics = {
        "square": [(1, 1.0), (3, 1 / 3), (5, 1 / 5), (7, 1 / 7)],
        "triangle": [(1, 1.0), (3, -1 / 9), (5, 1 / 25)],
        "saw": [(1, 1.0), (2, 1 / 2), (3, 1 / 3), (4, 1 / 4), (5, 1 / 5)],
    }[shape]
    attack = min(0.01 * RATE, n / 4)
    for i in range(n):
        t = i / RATE
        env = min(1.0, i / attack) * (1.0 - i / n) ** 2
        v = 0.0
        for k, a in harmonics:
            if hz * k < RATE / 2:
                v += a * math.sin(2 * math.pi * hz * k * t)
        buf[(s0 + i) % len(buf)] += amp * env * v


def noise(buf, start, length, amp, rng):
    n = int(length * RATE)
    s0 = int(start * RATE)
    prev = 0.0
    for i in range(n):
        x = rng.uniform(-1, 1)
        hp = x - prev  # brighter: a one-pole high pass
        prev = x
        buf[(s0 + i) % len(buf)] += amp * hp * (1.0 - i / n) ** 4


def kick(buf, start, amp):
    n = int(0.12 * RATE)
    s0 = int(start * RATE)
    phase = 0.0
    for i in range(n):
        f = 120 * (1 - i / n) + 45
        phase += 2 * math.pi * f / RATE
        buf[(s0 + i) % len(buf)] += amp * math.sin(phase) * (1 - i / n) ** 2


def song(bpm, bars, chords, lead, lead_shape, bass_shape, drums, seed):
    beat = 60.0 / bpm
    total = bars * 4 * beat
    buf = [0.0] * int(round(total * RATE))
    rng = random.Random(seed)
    for bar in range(bars):
        root, third, fifth = chords[bar % len(chords)]
        t0 = bar * 4 * beat
        # Bass: eighth notes on the root, the fifth on the off-beat of beat 4.
        for e in range(8):
            note = fifth if e == 7 else root
            tone(buf, t0 + e * beat / 2, beat / 2 * 0.95, freq(note), 0.32, bass_shape)
        # Arpeggio: sixteenths over the chord an octave up.
        arp = [root, third, fifth, third]
        for s in range(16):
            n = arp[s % 4]
            octave = int(n[-1]) + 2
            tone(buf, t0 + s * beat / 4, beat / 4 * 0.9, freq(n[:-1] + str(octave)), 0.07, "triangle")
        if drums:
            for b in range(4):
                if b % 2 == 0:
                    kick(buf, t0 + b * beat, 0.5)
                else:
                    noise(buf, t0 + b * beat, beat * 0.5, 0.22, rng)
                noise(buf, t0 + b * beat + beat / 2, beat * 0.12, 0.08, rng)
    # Lead: (bar, beat offset, length in beats, note)
    for bar_beat, length, n in lead:
        tone(buf, bar_beat * beat, length * beat * 0.95, freq(n), 0.22, lead_shape)
    peak = max(abs(x) for x in buf) or 1.0
    return [x / peak * PEAK for x in buf]


def write(path, samples):
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", int(max(-1, min(1, x)) * 32767)) for x in samples))


def melody(notes):
    """'E5:1 G5:0.5 ...' -> [(beat, length, note)], rests as '-'."""
    out, t = [], 0.0
    for item in notes.split():
        n, length = item.split(":")
        length = float(length)
        if n != "-":
            out.append((t, length, n))
        t += length
    return out


def triad(root, third, fifth):
    return (root, third, fifth)


# The stages' own songs: one for the border base of stage 2, one for each ground of the later stages, and the
# boss themes of the returning machines and of the finale. (name, tempo, chords, tune, lead, bass, drums)
STAGE_SONGS = [
    ("MusicBorder", 136, [triad("E2", "G2", "B2"), triad("C3", "E3", "G3"), triad("D3", "F#3", "A3"), triad("B2", "D3", "F#3")],
     "E5:1 G5:1 B5:1 A5:0.5 G5:0.5 F#5:1 D5:1 E5:2 G5:1 A5:1 B5:1.5 A5:0.5 G5:1 F#5:1 E5:2", "square", "saw", True),
    ("MusicAutumn", 128, [triad("G2", "B2", "D3"), triad("E2", "G2", "B2"), triad("C3", "E3", "G3"), triad("D3", "F#3", "A3")],
     "D5:1 B4:0.5 G4:0.5 A4:1 B4:1 C5:1.5 B4:0.5 A4:1 G4:1 E5:1 D5:1 C5:1 B4:1 A4:1.5 B4:0.5 A4:2", "triangle", "saw", True),
    ("MusicDesert", 120, [triad("D2", "F2", "A2"), triad("Eb2", "G2", "Bb2"), triad("D2", "F2", "A2"), triad("C2", "E2", "G2")],
     "D5:1.5 Eb5:0.5 F#5:1 G5:1 A5:2 G5:0.5 F#5:0.5 Eb5:1 D5:1 Eb5:0.5 D5:0.5 C5:1 D5:2 A4:1 -:2", "square", "triangle", True),
    ("MusicSnow", 112, [triad("F#2", "A2", "C#3"), triad("D2", "F#2", "A2"), triad("A2", "C#3", "E3"), triad("E2", "G#2", "B2")],
     "C#5:2 E5:1 F#5:1 A5:2 G#5:1 E5:1 F#5:1.5 E5:0.5 C#5:1 B4:1 A4:2 B4:1 C#5:1", "triangle", "triangle", True),
    ("MusicSwamp", 100, [triad("C2", "Eb2", "G2"), triad("C2", "Eb2", "G2"), triad("Ab1", "C2", "Eb2"), triad("G1", "B1", "D2")],
     "G4:1.5 Ab4:0.5 G4:1 Eb4:1 F4:2 -:1 D4:1 Eb4:1 F4:0.5 G4:0.5 Ab4:1 G4:1 F4:1 D4:2 -:1", "saw", "square", True),
    ("MusicCanyon", 150, [triad("A2", "C3", "E3"), triad("G2", "B2", "D3"), triad("F2", "A2", "C3"), triad("E2", "G#2", "B2")],
     "E5:0.5 A5:0.5 C6:1 B5:0.5 A5:0.5 G5:1 D5:1 F5:1 A5:1 C6:1 B5:1 G#5:0.5 A5:0.5 B5:1 E5:1 G#5:1 B5:2 -:1", "square", "saw", True),
    ("MusicNight", 132, [triad("Bb1", "Db2", "F2"), triad("Gb1", "Bb1", "Db2"), triad("Db2", "F2", "Ab2"), triad("Ab1", "C2", "Eb2")],
     "F5:1 Db5:1 Bb4:1 Db5:1 Eb5:1.5 Db5:0.5 C5:2 Db5:1 Bb4:1 Gb4:1 Ab4:1 Bb4:2 -:2", "triangle", "saw", True),
    ("MusicVolcanic", 156, [triad("E2", "G2", "B2"), triad("F2", "A2", "C3"), triad("E2", "G2", "B2"), triad("D2", "F2", "A2")],
     "E5:0.5 E5:0.5 F5:0.5 E5:0.5 B5:1 A5:1 G5:0.5 F5:0.5 E5:1 F5:1 G5:1 B5:1 C6:1 B5:0.5 A5:0.5 G5:1 F5:1 E5:2 -:1", "saw", "square", True),
    ("MusicBossReturn", 172, [triad("G1", "Bb1", "D2"), triad("Eb2", "G2", "Bb2"), triad("C2", "Eb2", "G2"), triad("D2", "F#2", "A2")],
     "G5:0.5 G5:0.5 Bb5:0.5 G5:0.5 D6:1 C6:1 Bb5:0.5 A5:0.5 G5:0.5 A5:0.5 Bb5:2 Eb5:0.5 G5:0.5 Bb5:1 Eb6:2 "
     "D6:0.5 C6:0.5 Bb5:0.5 A5:0.5 F#5:1 A5:1", "square", "saw", True),
    ("MusicBossFinal", 180, [triad("C2", "Eb2", "G2"), triad("Ab1", "C2", "Eb2"), triad("F1", "Ab1", "C2"), triad("G1", "B1", "D2")],
     "C6:1 G5:0.5 Eb5:0.5 C5:1 Eb5:0.5 G5:0.5 Ab5:1 G5:1 F5:1 Eb5:1 D5:1 F5:1 Ab5:1 C6:1 B5:1 G5:1 D6:2", "saw", "saw", True),
]


def main():
    out = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(__file__), "..", "..", "content", "audio")
    am, f, c, g = ("A2", "C3", "E3"), ("F2", "A2", "C3"), ("C3", "E3", "G3"), ("G2", "B2", "D3")
    stage = song(
        bpm=140, bars=4, chords=[am, f, c, g],
        lead=melody("A4:1 C5:0.5 E5:1.5 D5:0.5 C5:0.5 A4:1 C5:1 F5:1 E5:1 "
                    "G5:1.5 E5:0.5 C5:1 E5:1 D5:1 B4:1 G4:1 -:1"),
        lead_shape="square", bass_shape="saw", drums=True, seed=1)
    dm, bb, a = ("D2", "F2", "A2"), ("Bb1", "D2", "F2"), ("A1", "C#2", "E2")
    boss = song(
        bpm=164, bars=4, chords=[dm, dm, bb, a],
        lead=melody("D5:0.5 D5:0.5 F5:0.5 D5:0.5 A5:1 G5:1 F5:0.5 E5:0.5 D5:0.5 E5:0.5 F5:2 "
                    "Bb4:0.5 D5:0.5 F5:1 Bb5:2 A5:0.5 G5:0.5 F5:0.5 E5:0.5 C#5:1 E5:1"),
        lead_shape="saw", bass_shape="square", drums=True, seed=2)
    cm, ab, eb, bbm = ("C3", "Eb3", "G3"), ("Ab2", "C3", "Eb3"), ("Eb3", "G3", "Bb3"), ("Bb2", "D3", "F3")
    menu = song(
        bpm=96, bars=4, chords=[cm, ab, eb, bbm],
        lead=melody("G4:2 Eb5:1 D5:1 C5:2 Ab4:2 Bb4:2 G4:1 Eb4:1 F4:3 -:1"),
        lead_shape="triangle", bass_shape="triangle", drums=False, seed=3)
    songs = [("MusicStage1", stage), ("MusicBoss", boss), ("MusicMenu", menu)]
    songs += [(name, song(bpm=bpm, bars=4, chords=chords, lead=melody(tune), lead_shape=lead, bass_shape=bass, drums=drums, seed=seed))
              for seed, (name, bpm, chords, tune, lead, bass, drums) in enumerate(STAGE_SONGS, start=10)]
    for name, data in songs:
        path = os.path.join(out, name + ".wav")
        write(path, data)
        print(f"{path}: {len(data) / RATE:.2f} s")


if __name__ == "__main__":
    main()
