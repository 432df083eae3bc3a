#!/usr/bin/python3
"""Synthesises the demo songs: each a small arrangement of drums, bass, chords and a melody.

Nothing is sampled, so the songs can be shipped freely and are made again identically:
/usr/bin/python3 scripts/make-demo-songs.py (Debian's Python, from the repository root; needs python3-numpy and ffmpeg).
Each song is a list of bars over a chord progression; the melody is drawn from the chord's
tones on strong beats and the scale between them, with a fixed seed.
"""
import os
import random
import subprocess
import numpy as np

RATE = 44100
OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content", "demo", "songs")

NOTE = {"C": 0, "C#": 1, "Db": 1, "D": 2, "D#": 3, "Eb": 3, "E": 4, "F": 5, "F#": 6, "Gb": 6,
        "G": 7, "G#": 8, "Ab": 8, "A": 9, "A#": 10, "Bb": 10, "B": 11}


def hz(midi):
    return 440.0 * 2 ** ((midi - 69) / 12)


def chord_notes(name, octave=4):
    """'Am' -> MIDI notes of the triad (a seventh with '7'), root in the given octave."""
    root = name[:2] if len(name) > 1 and name[1] in "#b" else name[:1]
    rest = name[len(root):]
    base = 12 * (octave + 1) + NOTE[root]
    third = 3 if rest.startswith("m") and not rest.startswith("maj") else 4
    notes = [base, base + third, base + 7]
    if "maj7" in rest:
        notes.append(base + 11)
    elif "7" in rest:
        notes.append(base + 10)
    if "sus" in rest:
        notes[1] = base + 5
    return notes


def envelope(n, attack, release, total=None):
    total = n if total is None else total
    t = np.arange(n) / RATE
    env = np.minimum(1.0, t / max(attack, 1e-4))
    tail = np.clip((total / RATE - t) / max(release, 1e-4), 0, 1)
    return env * tail


def lowpass(x, cutoff):
    """A two-pole low-pass (two one-pole stages) at cutoff Hz."""
    a = np.exp(-2 * np.pi * cutoff / RATE)
    for _ in range(2):
        y = np.empty_like(x)
        acc = 0.0
        b = 1 - a
        for i in range(len(x)):
            acc = b * x[i] + a * acc
            y[i] = acc
        x = y
    return x


def lowpass_fft(x, cutoff, slope=4.0):
    """A smooth low-pass by spectrum weighting: fast enough for whole tracks."""
    spectrum = np.fft.rfft(x)
    f = np.fft.rfftfreq(len(x), 1 / RATE)
    spectrum *= 1 / np.sqrt(1 + (f / cutoff) ** (2 * slope))
    return np.fft.irfft(spectrum, len(x))


def highpass_fft(x, cutoff, slope=4.0):
    spectrum = np.fft.rfft(x)
    f = np.fft.rfftfreq(len(x), 1 / RATE) + 1e-6
    spectrum *= 1 / np.sqrt(1 + (cutoff / f) ** (2 * slope))
    return np.fft.irfft(spectrum, len(x))


def saw(freq, n, detune=0.0):
    t = np.arange(n) / RATE
    f = freq * (1 + detune)
    return 2 * ((t * f) % 1.0) - 1


def tri(freq, n):
    t = np.arange(n) / RATE
    return 2 * np.abs(2 * ((t * freq) % 1.0) - 1) - 1


def sine(freq, n, phase=0.0):
    t = np.arange(n) / RATE
    return np.sin(2 * np.pi * freq * t + phase)


class Track:
    def __init__(self, seconds):
        self.n = int(seconds * RATE) + RATE
        self.left = np.zeros(self.n)
        self.right = np.zeros(self.n)

    def add(self, at, sound, gain=1.0, pan=0.0):
        i = int(at * RATE)
        if i >= self.n:
            return
        s = sound[: self.n - i] * gain
        self.left[i:i + len(s)] += s * np.sqrt((1 - pan) / 2)
        self.right[i:i + len(s)] += s * np.sqrt((1 + pan) / 2)


_noise = np.random.default_rng(7)


def kick(punch=1.0):
    n = int(0.45 * RATE)
    t = np.arange(n) / RATE
    freq = 45 + 110 * np.exp(-t * 28) * punch
    phase = 2 * np.pi * np.cumsum(freq) / RATE
    return np.sin(phase) * np.exp(-t * 7.5) + 0.3 * np.exp(-t * 300) * _noise.standard_normal(n) * 0.2


def snare(bright=1.0):
    n = int(0.3 * RATE)
    t = np.arange(n) / RATE
    noise = highpass_fft(_noise.standard_normal(n), 1500 * bright, 2)
    body = np.sin(2 * np.pi * 185 * t) * np.exp(-t * 30)
    return 0.55 * noise * np.exp(-t * 16) + 0.5 * body


def clap():
    n = int(0.25 * RATE)
    t = np.arange(n) / RATE
    noise = highpass_fft(_noise.standard_normal(n), 1000, 2)
    bursts = sum(np.exp(-np.maximum(0, t - d) * 90) * (t >= d) for d in (0, 0.011, 0.022))
    return 0.35 * noise * (bursts * 0.5 + np.exp(-t * 12))


def hat(open_=False):
    n = int((0.3 if open_ else 0.06) * RATE)
    t = np.arange(n) / RATE
    noise = highpass_fft(_noise.standard_normal(n), 7000, 3)
    return noise * np.exp(-t * (9 if open_ else 60))


def shaker():
    n = int(0.09 * RATE)
    t = np.arange(n) / RATE
    noise = highpass_fft(_noise.standard_normal(n), 4500, 2)
    return noise * np.sin(np.pi * t / t[-1]) ** 2


def bass_note(midi, seconds, kind):
    n = int(seconds * RATE)
    f = hz(midi)
    if kind == "sub":
        x = sine(f, n) + 0.25 * sine(2 * f, n)
        env = envelope(n, 0.005, 0.05) * np.exp(-np.arange(n) / RATE * 1.5)
    elif kind == "pluck":
        x = lowpass_fft(saw(f, n), 900, 2) + 0.5 * sine(f, n)
        env = envelope(n, 0.003, 0.03) * np.exp(-np.arange(n) / RATE * 5)
    else:  # "synth": a filtered saw that opens on each note
        x = saw(f, n) + saw(f, n, 0.004)
        x = lowpass_fft(x, 500, 2) * 0.5 + 0.5 * sine(f, n)
        env = envelope(n, 0.004, 0.04)
    return x * env


def pad_chord(notes, seconds, brightness):
    n = int(seconds * RATE)
    x = np.zeros(n)
    for m in notes:
        f = hz(m)
        x += saw(f, n, -0.003) + saw(f, n, 0.003)
    x = lowpass_fft(x / len(notes), brightness, 2)
    return x * envelope(n, min(0.4, seconds / 3), min(0.5, seconds / 3))


def keys_chord(notes, seconds):
    """An electric-piano-like chord: sines with a bell overtone, decaying."""
    n = int(seconds * RATE)
    t = np.arange(n) / RATE
    x = np.zeros(n)
    for m in notes:
        f = hz(m)
        x += np.sin(2 * np.pi * f * t + 0.8 * np.sin(2 * np.pi * f * 2 * t) * np.exp(-t * 3))
    return x / len(notes) * envelope(n, 0.004, 0.15) * np.exp(-t * 1.2)


def lead_note(midi, seconds, kind):
    n = int(seconds * RATE)
    t = np.arange(n) / RATE
    f = hz(midi)
    vib = 1 + 0.004 * np.sin(2 * np.pi * 5.5 * t) * np.minimum(1, t / 0.3)
    phase = 2 * np.pi * np.cumsum(f * vib) / RATE
    if kind == "bell":
        x = np.sin(phase + 1.2 * np.sin(3.5 * phase) * np.exp(-t * 4))
        env = envelope(n, 0.002, 0.1) * np.exp(-t * 2.5)
    elif kind == "flute":
        x = np.sin(phase) + 0.15 * np.sin(2 * phase) + 0.03 * _noise.standard_normal(n)
        env = envelope(n, 0.05, 0.08)
    elif kind == "square":
        x = np.sign(np.sin(phase)) * 0.6
        x = lowpass_fft(x, 3000, 2)
        env = envelope(n, 0.005, 0.05) * (0.7 + 0.3 * np.exp(-t * 6))
    else:  # "pluck"
        x = lowpass_fft(saw(f, n), 2500, 2) * 0.7 + 0.5 * np.sin(phase)
        env = envelope(n, 0.002, 0.05) * np.exp(-t * 4)
    return x * env


def reverb(x, seconds, mix):
    n = int(seconds * RATE)
    t = np.arange(n) / RATE
    ir = _noise.standard_normal(n) * np.exp(-t * 6.9 / seconds)
    ir = lowpass_fft(ir, 6000, 1)
    ir /= np.sqrt(np.sum(ir ** 2))
    size = 1 << int(np.ceil(np.log2(len(x) + n)))
    wet = np.fft.irfft(np.fft.rfft(x, size) * np.fft.rfft(ir, size), size)[: len(x)]
    return x + mix * wet


SCALES = {"major": [0, 2, 4, 5, 7, 9, 11], "minor": [0, 2, 3, 5, 7, 8, 10], "dorian": [0, 2, 3, 5, 7, 9, 10]}


def melody(rng, key, scale, chords, bars, steps_per_bar, density, low, high):
    """(bar, step, length in steps, midi) notes: chord tones on strong steps, scale steps between."""
    pitches = [m for m in range(low, high + 1) if (m - NOTE[key]) % 12 in SCALES[scale]]
    notes = []
    current = pitches[len(pitches) // 2]
    for bar in range(bars):
        tones = [m % 12 for m in chord_notes(chords[bar % len(chords)])]
        step = 0
        while step < steps_per_bar:
            strong = step % (steps_per_bar // 4) == 0
            if rng.random() > (density + (0.3 if strong else 0)):
                step += 1
                continue
            if strong:
                choices = [p for p in pitches if p % 12 in tones and abs(p - current) <= 7] or pitches
            else:
                choices = [p for p in pitches if abs(p - current) <= 3 and p != current] or pitches
            current = rng.choice(choices)
            length = rng.choice([1, 2, 2, 3, 4]) if not strong else rng.choice([2, 3, 4])
            length = min(length, steps_per_bar - step)
            notes.append((bar, step, length, current))
            step += length
    return notes


def make(name, bpm, seconds, key, scale, chords, style, seed):
    rng = random.Random(seed)
    beat = 60.0 / bpm
    bar = 4 * beat
    bars = int(np.ceil(seconds / bar))
    tr = Track(bars * bar + 2)
    pads = Track(bars * bar + 2)
    lead = Track(bars * bar + 2)
    s = style
    intro_bars = s.get("intro", 2)
    outro_bar = bars - 1
    mel = melody(rng, key, scale, chords, bars, 16, s["density"], s["low"], s["high"])
    for b in range(bars):
        t0 = b * bar
        chord = chord_notes(chords[b % len(chords)], s.get("chord_octave", 4))
        root = chord_notes(chords[b % len(chords)], 2)[0]
        full = b >= intro_bars and b < outro_bar
        # Chords: a pad held through the bar, or keys on the pattern's hits.
        if s["chords"] == "pad":
            pads.add(t0, pad_chord(chord, bar + 0.3, s.get("brightness", 1800)), 0.32)
        else:
            for hit, length in s["chord_hits"]:
                pads.add(t0 + hit * beat, keys_chord(chord, length * beat + 0.2), 0.42, pan=0.15)
        # Drums from the first beat (the intro leaves out the snare), so the beat is there at once.
        for step in range(16):
            at = t0 + step * beat / 4
            swing = s.get("swing", 0) * beat / 4 if step % 2 == 1 else 0
            if step in s["kick"]:
                tr.add(at, kick(), 0.9)
            if full and step in s["snare"]:
                tr.add(at, snare() if s.get("snare_kind") != "clap" else clap(), 0.55, pan=-0.05)
            if step in s["hats"]:
                h = hat(open_=(step in s.get("open_hats", ())))
                tr.add(at + swing, h, 0.18 if full else 0.1, pan=0.3)
            if full and step in s.get("shaker", ()):
                tr.add(at + swing, shaker(), 0.12, pan=-0.35)
        # Bass: the root on the pattern's steps, the fifth now and then.
        for step, length in s["bass"]:
            m = root + (7 if (step, b % 2) == s.get("fifth", (-1, -1)) else 0)
            tr.add(t0 + step * beat / 4, bass_note(m, length * beat / 4, s["bass_kind"]), 0.5 if full else 0.35)
    for b, step, length, m in mel:
        if intro_bars <= b < outro_bar + 1:
            lead.add(b * bar + step * beat / 4, lead_note(m, length * beat / 4 + 0.05, s["lead"]), 0.3, pan=-0.1)
    mix_l = tr.left + reverb(pads.left, 1.8, 0.5) + reverb(lead.left, 1.2, 0.35)
    mix_r = tr.right + reverb(pads.right, 1.8, 0.5) + reverb(lead.right, 1.2, 0.35)
    n = int(seconds * RATE)
    out = np.stack([mix_l[:n], mix_r[:n]])
    # Fade the last two seconds, in the last bar's ring.
    fade = np.clip((seconds - np.arange(n) / RATE) / 2.0, 0, 1)
    out *= fade
    out *= 0.89 / np.max(np.abs(out))
    pcm = (np.clip(out.T, -1, 1) * 32767).astype("<i2").tobytes()
    os.makedirs(OUT, exist_ok=True)
    target = os.path.join(OUT, name + ".mp3")
    subprocess.run(["ffmpeg", "-v", "error", "-y", "-f", "s16le", "-ar", str(RATE), "-ac", "2", "-i", "-",
                    "-c:a", "libmp3lame", "-b:a", "128k", target], input=pcm, check=True)
    print(os.path.relpath(target, os.path.join(OUT, "..")), bpm, "bpm", seconds, "s")


FOUR = [0, 4, 8, 12]
EIGHTHS = [0, 2, 4, 6, 8, 10, 12, 14]
SIXTEENTHS = list(range(16))

SONGS = [
    # The default demo song: bright pop at 120 beats a minute, 24 s.
    ("demo-song", 120, 24.0, "C", "major", ["C", "G", "Am", "F"], dict(
        chords="keys", chord_hits=[(0, 1.5), (1.5, 1), (2.5, 1.5)], kick=[0, 8, 10], snare=[4, 12],
        hats=EIGHTHS, open_hats=[14], bass=[(0, 3), (6, 2), (8, 3), (14, 2)], bass_kind="pluck",
        lead="bell", density=0.45, low=67, high=84, intro=2), 11),
    # Calm and warm: soft pads, brushed shaker, flute, 84 beats a minute.
    ("morning-walk", 84, 30.0, "G", "major", ["Gmaj7", "Em7", "Cmaj7", "D"], dict(
        chords="pad", brightness=1400, kick=[0, 10], snare=[8], snare_kind="clap", hats=[4, 12],
        shaker=EIGHTHS, swing=0.25, bass=[(0, 6), (10, 4)], bass_kind="sub", lead="flute",
        density=0.3, low=67, high=83, intro=2), 23),
    # Energetic party: four on the floor at 150, claps, open hats, square lead.
    ("party-lights", 150, 28.0, "A", "minor", ["Am", "F", "C", "G"], dict(
        chords="keys", chord_hits=[(0.5, 0.5), (1.5, 0.5), (2.5, 0.5), (3.5, 0.5)], kick=FOUR,
        snare=[4, 12], snare_kind="clap", hats=SIXTEENTHS, open_hats=[2, 6, 10, 14],
        bass=[(2, 2), (6, 2), (10, 2), (14, 2)], bass_kind="synth", lead="square", density=0.55,
        low=69, high=88, intro=2), 37),
    # A slow ballad for love themes: 70 beats a minute, pad and bell, sub bass.
    ("slow-dance", 70, 30.0, "F", "major", ["F", "Am", "Dm", "Bb"], dict(
        chords="pad", brightness=1100, kick=[0, 7], snare=[8], hats=[0, 4, 8, 12],
        bass=[(0, 8), (8, 6)], bass_kind="sub", lead="bell", density=0.28, low=65, high=81,
        intro=1), 5),
    # Travel: an upbeat groove at 108 in dorian, plucked lead and keys.
    ("open-road", 108, 28.0, "D", "dorian", ["Dm7", "G", "Dm7", "Am7"], dict(
        chords="keys", chord_hits=[(0, 1), (1.5, 0.5), (2.5, 1), (3.5, 0.5)], kick=[0, 6, 8],
        snare=[4, 12], hats=EIGHTHS, shaker=SIXTEENTHS, swing=0.15,
        bass=[(0, 2), (3, 1), (6, 2), (8, 2), (11, 1), (14, 2)], bass_kind="pluck", fifth=(8, 1),
        lead="pluck", density=0.5, low=62, high=81, intro=2), 41),
]

if __name__ == "__main__":
    for name, bpm, seconds, key, scale, chords, style, seed in SONGS:
        make(name, bpm, seconds, key, scale, chords, style, seed)
