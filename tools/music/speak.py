#!/usr/bin/env python3
"""Renders the commander's radio messages once into content/audio/Speech with espeak-ng (Debian package
espeak-ng), halved to 11025 Hz mono to keep the files small. Nothing synthesizes at run time.

Every stage's lines are the English texts of the text table's ID_RADIO_STAGE<n>_<key> rows (the bonus stage's
ID_RADIO_BONUS1_<key>, the tournaments' ID_RADIO_TOURNAMENT<k>_<key>); the clip of ID_RADIO_STAGE3_MID is
Stage3_RadioMid (the keys 1 and 2 give Radio1 and Radio2), of ID_RADIO_BONUS1_MID Bonus1_RadioMid. The stage scripts read the
clips' lengths for the messages' showing times, so run this before tools/content/build_content.py.

Usage: python3 tools/music/speak.py
"""
import json
import os
import re
import struct
import subprocess
import tempfile
import wave

ROOT = os.path.join(os.path.dirname(__file__), "..", "..")
OUT = os.path.join(ROOT, "content", "audio", "Speech")
VOICE, PITCH = "en+f3", 60


def lines():
    """clip name: (speed in words a minute, text) for every commander line of the text table."""
    with open(os.path.join(ROOT, "content", "text", "Localization.json"), encoding="utf-8") as f:
        rows = json.load(f)["rows"]
    english = rows[0].index("ENGLISH")
    found = {}
    for row in rows[1:]:
        m = re.fullmatch(r"ID_RADIO_(STAGE\d+|BONUS\d+|TOURNAMENT\d+)_(1|2|MID)", row[0])
        if m:
            key = {"1": "1", "2": "2", "MID": "Mid"}[m.group(2)]
            # The boss warnings are said a little faster: the fight is about to begin.
            found[f"{m.group(1).capitalize()}_Radio{key}"] = (165 if key == "2" else 160, row[english].replace("\n", " "))
    return found


PEAK = 0.2  # linear peak of a spoken line (-14 dBFS)


def main():
    os.makedirs(OUT, exist_ok=True)
    for name, (speed, text) in lines().items():
        with tempfile.NamedTemporaryFile(suffix=".wav") as tmp:
            subprocess.run(["espeak-ng", "-v", VOICE, "-s", str(speed), "-p", str(PITCH), "-w", tmp.name, text], check=True)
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
