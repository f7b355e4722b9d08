#!/usr/bin/env python3
"""Renders the radio messages' speech once into content/audio/Speech with espeak-ng (Debian package
espeak-ng), halved to 11025 Hz mono to keep the files small. Nothing synthesizes at run time.

Usage: python3 tools/music/speak.py
"""
import os
import struct
import subprocess
import tempfile
import wave

LINES = {
    # clip name: (voice, speed in words a minute, pitch 0..99, text)
    "Stage1_Radio1": ("en+f3", 160, 60, "Pilot, this is Command. Enemy fighters ahead. Keep moving and stay sharp."),
    "Stage1_Radio2": ("en+f3", 165, 60, "Their fortress is near. Take out the wing towers first, then the core."),
}

OUT = os.path.join(os.path.dirname(__file__), "..", "..", "content", "audio", "Speech")


PEAK = 0.2  # linear peak of a spoken line (-14 dBFS)


def main():
    os.makedirs(OUT, exist_ok=True)
    for name, (voice, speed, pitch, text) in LINES.items():
        with tempfile.NamedTemporaryFile(suffix=".wav") as tmp:
            subprocess.run(["espeak-ng", "-v", voice, "-s", str(speed), "-p", str(pitch), "-w", tmp.name, text], check=True)
            with wave.open(tmp.name) as w:
                rate, width, channels = w.getframerate(), w.getsampwidth(), w.getnchannels()
                frames = w.readframes(w.getnframes())
        assert width == 2 and channels == 1, "espeak-ng writes 16-bit mono"
        samples = struct.unpack("<%dh" % (len(frames) // 2), frames)
        # Halve the rate: average pairs (a gentle low pass) when the source is at 22050 Hz.
        if rate == 22050:
            samples = [(samples[i] + samples[i + 1]) // 2 for i in range(0, len(samples) - 1, 2)]
            rate //= 2
        # Speech peaks at PEAK: clearly heard over the music and the shots, under the explosions.
        loudest = max(abs(x) for x in samples) or 1
        samples = [int(x * PEAK * 32767 / loudest) for x in samples]
        path = os.path.join(OUT, name + ".wav")
        with wave.open(path, "wb") as w:
            w.setnchannels(1)
            w.setsampwidth(2)
            w.setframerate(rate)
            w.writeframes(struct.pack("<%dh" % len(samples), *samples))
        print(f"{path}: {len(samples) / rate:.2f} s")


if __name__ == "__main__":
    main()
