#!/usr/bin/env python3
"""Synthesises the game's sounds and the audio test fixture.

Writes, relative to the repository root:
  src/GamePlay/Content/Audio/move.wav    a short, soft wooden "tock" (a block slides)
  src/GamePlay/Content/Audio/click.wav   a light UI tap
  src/GamePlay/Content/Audio/music.ogg   a calm 24 s loop: guzheng-like pentatonic plucks over a soft pad
  tests/Engine.Tests/Audio/Fixtures/tone.ogg   0.5 s stereo: 440 Hz left, 880 Hz right
  tests/Engine.Tests/Audio/Fixtures/music-head.ogg   the music's first six Ogg pages (about 5 s), a stream
      of several pages for the streaming tests

Needs only the Python standard library, plus `oggenc` (Debian: apt-get install vorbis-tools) for the
Ogg files. The output is deterministic: the noise comes from a seeded generator.
"""

import math
import os
import random
import struct
import subprocess
import tempfile
import wave

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
AUDIO = os.path.join(ROOT, "src", "GamePlay", "Content", "Audio")
FIXTURES = os.path.join(ROOT, "tests", "Engine.Tests", "Audio", "Fixtures")

TAU = 2 * math.pi


def write_wav(path, channels, rate, samples):
    """Writes interleaved float samples (-1..1) as 16-bit PCM."""
    os.makedirs(os.path.dirname(path), exist_ok=True)
    frames = b"".join(struct.pack("<h", int(round(max(-1.0, min(1.0, s)) * 32767))) for s in samples)
    with wave.open(path, "wb") as w:
        w.setnchannels(channels)
        w.setsampwidth(2)
        w.setframerate(rate)
        w.writeframes(frames)


def write_ogg(path, channels, rate, samples, quality):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with tempfile.TemporaryDirectory() as tmp:
        source = os.path.join(tmp, "source.wav")
        write_wav(source, channels, rate, samples)
        subprocess.run(["oggenc", "--quiet", "-q", str(quality), "-o", path, source], check=True)


def normalise(samples, peak):
    top = max(abs(s) for s in samples) or 1.0
    return [s * peak / top for s in samples]


def one_pole_lowpass(samples, rate, cutoff):
    a = math.exp(-TAU * cutoff / rate)
    out, y = [], 0.0
    for s in samples:
        y = (1 - a) * s + a * y
        out.append(y)
    return out


def percussive(rate, seconds, modes, noise_ms, noise_cutoff, noise_level, rng):
    """Damped sinusoids (a struck body's modes) over a short filtered noise burst (the contact)."""
    n = int(rate * seconds)
    burst = one_pole_lowpass([rng.uniform(-1, 1) for _ in range(n)], rate, noise_cutoff)
    out = []
    for i in range(n):
        t = i / rate
        s = sum(amp * math.exp(-t / decay) * math.sin(TAU * hz * t) for hz, amp, decay in modes)
        s += noise_level * burst[i] * math.exp(-t / (noise_ms / 1000))
        attack = min(1.0, t / 0.0008)
        release = min(1.0, (seconds - t) / 0.01)
        out.append(s * attack * release)
    return out


def make_move(rng):
    rate = 44100
    # A small hardwood block: a low body mode and two quickly dying upper modes, a soft mallet.
    modes = [(620, 1.0, 0.016), (1410, 0.45, 0.008), (2650, 0.18, 0.004)]
    tock = percussive(rate, 0.08, modes, noise_ms=2.5, noise_cutoff=2500, noise_level=0.35, rng=rng)
    write_wav(os.path.join(AUDIO, "move.wav"), 1, rate, normalise(tock, 0.55))


def make_click(rng):
    rate = 44100
    modes = [(1850, 1.0, 0.006), (3300, 0.35, 0.003)]
    tap = percussive(rate, 0.04, modes, noise_ms=1.2, noise_cutoff=5000, noise_level=0.3, rng=rng)
    write_wav(os.path.join(AUDIO, "click.wav"), 1, rate, normalise(tap, 0.45))


def midi_hz(note):
    return 440.0 * 2 ** ((note - 69) / 12)


class Loop:
    """A buffer whose end joins its start: every sound added past the end continues at the beginning."""

    def __init__(self, rate, seconds):
        self.rate = rate
        self.data = [0.0] * int(rate * seconds)

    def add(self, start_seconds, samples):
        n = len(self.data)
        at = int(round(start_seconds * self.rate))
        for i, s in enumerate(samples):
            self.data[(at + i) % n] += s


def pluck(rate, hz, velocity, seconds=2.6, bend=0.0):
    """A plucked silk-and-steel string: bright harmonics that die faster the higher they are, a slight
    inharmonic stretch, and the left-hand press that bends the note after the attack."""
    n = int(rate * seconds)
    partials = []
    for k in range(1, 9):
        f = hz * k * (1 + 0.0004 * k * k)
        if f > rate * 0.45:
            break
        amp = velocity / k ** 1.1 * (1.0 if k != 3 else 0.7)
        decay = 1.5 / k ** 0.75
        partials.append((f, amp, decay))
    out = []
    phases = [0.0] * len(partials)
    for i in range(n):
        t = i / rate
        # The press rises after 0.25 s and sways gently, as a player's hand does.
        press = bend * min(1.0, max(0.0, (t - 0.25) / 0.3)) + 0.003 * math.sin(TAU * 5.0 * t) * min(1.0, t / 0.4)
        ratio = 2 ** (press / 12) if bend else 1 + press * 0.05
        s = 0.0
        for j, (f, amp, decay) in enumerate(partials):
            phases[j] += TAU * f * ratio / rate
            s += amp * math.exp(-t / decay) * math.sin(phases[j])
        attack = min(1.0, t / 0.003)
        release = min(1.0, (seconds - t) / 0.3)
        out.append(s * attack * release)
    return out


def pad(rate, notes, seconds, level):
    """A soft, slowly breathing chord of detuned sines with long fades in and out."""
    n = int(rate * seconds)
    voices = []
    for note in notes:
        hz = midi_hz(note)
        voices += [(hz * 0.998, 0.5), (hz * 1.002, 0.5), (hz * 2, 0.12)]
    out = []
    for i in range(n):
        t = i / rate
        env = math.sin(math.pi * t / seconds) ** 2
        breath = 1 + 0.15 * math.sin(TAU * 0.2 * t)
        s = sum(a * math.sin(TAU * f * t) for f, a in voices)
        out.append(level * env * breath * s / len(voices))
    return out


# D major pentatonic (D E F# A B), melody around D4 to D6, two bars of 4 beats per chord.
D4, E4, FS4, A4, B4 = 62, 64, 66, 69, 71
D5, E5, FS5, A5, B5 = 74, 76, 78, 81, 83
A3, B3, D3, G3, A2 = 57, 59, 50, 55, 45

CHORDS = [  # (bass note, pad notes), 3 s each
    (D3, [D4, FS4, A4]),
    (B3 - 12, [B3, D4, FS4]),
    (G3 - 12, [G3, B3, D4]),
    (A2, [A3, D4, E4]),
    (D3, [D4, FS4, A4]),
    (B3 - 12, [B3, D4, FS4]),
    (G3 - 12, [G3, B3, D4]),
    (A2, [A3, D4, E4]),
]

MELODY = [  # (beat, note, velocity, bend in semitones); 32 beats of 0.75 s
    (0, A4, 0.9, 0), (1, B4, 0.6, 0), (1.5, D5, 0.7, 0), (2, E5, 0.8, 0), (3, D5, 0.6, 0),
    (4, B4, 0.8, 0), (5, A4, 0.6, 0), (6, FS4, 0.7, 0), (6.5, A4, 0.5, 0), (7, B4, 0.6, 1),
    (8, D5, 0.9, 0), (9, E5, 0.6, 0), (9.5, FS5, 0.7, 0), (10, A5, 0.8, 0), (11.5, FS5, 0.5, 0),
    (12, E5, 0.8, 0), (13, D5, 0.6, 0), (14, B4, 0.7, 0), (15, A4, 0.6, 0),
    (16, FS5, 0.8, 0), (17, E5, 0.6, 0), (17.5, D5, 0.6, 0), (18, E5, 0.7, 0), (19, B4, 0.6, 1),
    (20, D5, 0.8, 0), (21, B4, 0.6, 0), (21.5, A4, 0.6, 0), (22, FS4, 0.7, 0), (23, E4, 0.5, 0),
    (24, A4, 0.8, 0), (25, B4, 0.6, 0), (26, D5, 0.8, 0), (27, E5, 0.6, 0),
    (28, D5, 0.9, 0), (29.5, B4, 0.5, 0), (30, A4, 0.6, 0), (31, FS4, 0.5, 0),
]

GLISSANDI = [  # (beat, notes upwards): the guzheng's brushed runs that lead into a phrase
    (7.5, [D4, E4, FS4, A4, B4, D5]),
    (23.5, [A4, B4, D5, E5, FS5, A5]),
]


def make_music():
    rate = 22050
    beat = 0.75
    song = Loop(rate, 32 * beat)
    for bar, (bass, notes) in enumerate(CHORDS):
        start = bar * 4 * beat
        song.add(start - 0.5, pad(rate, notes, 4 * beat + 1.0, 0.22))
        song.add(start, pluck(rate, midi_hz(bass), 0.45, seconds=3.0))
        song.add(start + 2 * beat, pluck(rate, midi_hz(bass + 7), 0.25, seconds=2.0))
    for at, note, velocity, bend in MELODY:
        song.add(at * beat, pluck(rate, midi_hz(note), velocity * 0.5, bend=bend))
    for at, notes in GLISSANDI:
        for i, note in enumerate(notes):
            song.add(at * beat + i * 0.045, pluck(rate, midi_hz(note), 0.18 + 0.02 * i, seconds=1.6))
    write_ogg(os.path.join(AUDIO, "music.ogg"), 1, rate, normalise(song.data, 0.6), quality=3)
    write_ogg_head(os.path.join(AUDIO, "music.ogg"), os.path.join(FIXTURES, "music-head.ogg"), pages=6)


def write_ogg_head(source, path, pages):
    """The first whole pages of an Ogg file: a shorter stream that still ends on a page boundary."""
    with open(source, "rb") as f:
        data = f.read()
    starts = [i for i in range(len(data) - 3) if data[i:i + 4] == b"OggS"]
    with open(path, "wb") as f:
        f.write(data[:starts[pages]])


def make_fixture():
    rate = 22050
    samples = []
    for i in range(rate // 2):
        t = i / rate
        samples += [0.5 * math.sin(TAU * 440 * t), 0.25 * math.sin(TAU * 880 * t)]
    write_ogg(os.path.join(FIXTURES, "tone.ogg"), 2, rate, samples, quality=0)


def main():
    rng = random.Random(20240601)
    make_move(rng)
    make_click(rng)
    make_fixture()
    make_music()


if __name__ == "__main__":
    main()
