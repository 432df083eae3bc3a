#!/usr/bin/env python3
"""Paired, interleaved runs of `quirelle make`: two builds (A, B) of the program, or one.

    python3 bench/paired-make.py [--runs 5] [--a LAUNCHER] [--b LAUNCHER] [--photos12mp DIR] [--case TEXT]

Each case runs A, B, A, B, ... (so a change of the machine's load falls on both alike) and
prints, for each build, the median wall time with its min and max, the processor time, the
video's speed (video seconds / wall seconds), the peak of the whole process tree's summed PSS
(sampled every 50 ms from /proc) and the load average before and after. Cases: `make --demo`
20 photos of 12 MP (drawn here with FFmpeg's synthetic source when no folder is given), a
short theme on a long song (the processes the split starts for nothing), and 5 s of OrbitSphere,
a theme the host's frame capture records, and 5 s of every theme of both flavours (one round
makes them all, one after another). --case runs only the cases whose name contains TEXT.
A launcher is the repository's `quirelle` script of a build; B defaults to this repository.

The baselines run in the same interleaved rounds: FFmpeg alone encoding B's own pictures
(decoded beforehand to raw yuv420p on tmpfs) with the recorder's settings (`-threads 2`), and
again with x264 choosing its own threads: what a user could run to merely encode the video.
"""
import argparse, os, statistics, subprocess, sys, tempfile, threading, time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))


def tree_pss_kb(root):
    """Summed PSS of a process and all its descendants, in kB."""
    children = {}
    for pid in os.listdir("/proc"):
        if not pid.isdigit():
            continue
        try:
            with open(f"/proc/{pid}/stat") as f:
                ppid = int(f.read().rsplit(")", 1)[1].split()[1])
            children.setdefault(ppid, []).append(int(pid))
        except (OSError, IndexError, ValueError):
            pass
    total, todo = 0, [root]
    while todo:
        pid = todo.pop()
        todo.extend(children.get(pid, []))
        try:
            with open(f"/proc/{pid}/smaps_rollup") as f:
                for line in f:
                    if line.startswith("Pss:"):
                        total += int(line.split()[1])
                        break
        except OSError:
            pass
    return total


def run(launcher, args, out):
    if os.path.exists(out):
        os.remove(out)
    start = time.monotonic()
    before = os.times()
    err = tempfile.TemporaryFile(mode="w+")
    p = subprocess.Popen([launcher, "make", *args, "--out", out], stdout=subprocess.PIPE, stderr=err, text=True)
    peak = [0]

    def sample():
        while p.poll() is None:
            peak[0] = max(peak[0], tree_pss_kb(p.pid))
            time.sleep(0.05)

    t = threading.Thread(target=sample, daemon=True)
    t.start()
    stdout, _ = p.communicate()
    wall = time.monotonic() - start
    t.join()
    after = os.times()
    cpu = (after.children_user - before.children_user) + (after.children_system - before.children_system)
    if p.returncode != 0:
        err.seek(0)
        sys.exit(f"{launcher} make {' '.join(args)} failed ({p.returncode}): {err.read()[-2000:]}")
    video = float(stdout.split("(")[1].split(" s of video")[0]) if "s of video" in stdout else float("nan")
    return wall, cpu, video, peak[0] / 1024


RECORDER = ["-c:v", "libx264", "-preset", "veryfast", "-pix_fmt", "yuv420p", "-qp", "21", "-g", "90", "-keyint_min", "90",
            "-sc_threshold", "0", "-flags", "+cgop", "-x264-params", "open-gop=0", "-r", "30"]


def raw_pictures(video):
    """B's pictures as raw yuv420p on tmpfs, so the baselines read them as fast as memory allows."""
    folder = "/dev/shm" if os.path.isdir("/dev/shm") else tempfile.gettempdir()
    raw = os.path.join(folder, "quirelle-bench-pictures.yuv")
    subprocess.run(["ffmpeg", "-v", "error", "-y", "-i", video, "-f", "rawvideo", "-pix_fmt", "yuv420p", raw], check=True)
    return raw


def encode_alone(raw, threads, out):
    """FFmpeg encoding the raw pictures with the recorder's settings; threads None lets x264 choose."""
    args = ["ffmpeg", "-v", "error", "-y", "-f", "rawvideo", "-pix_fmt", "yuv420p", "-s", "720x1280", "-r", "30", "-i", raw,
            *RECORDER, *(["-threads", str(threads)] if threads else []), out]
    start, before = time.monotonic(), os.times()
    p = subprocess.Popen(args)
    peak = 0
    while p.poll() is None:
        peak = max(peak, tree_pss_kb(p.pid))
        time.sleep(0.05)
    if p.returncode != 0:
        sys.exit(f"ffmpeg failed ({p.returncode}): {' '.join(args)}")
    after = os.times()
    cpu = (after.children_user - before.children_user) + (after.children_system - before.children_system)
    return time.monotonic() - start, cpu, peak / 1024


def every_theme(launcher, out):
    """5 s of each theme of both flavours, one after another: (wall, cpu, video, peak, slowest theme's speed)."""
    wall = cpu = video = peak = 0.0
    slowest = (float("inf"), "")
    for flavour in ("standard", "vexa"):
        listing = subprocess.run([launcher, "make", "--flavour", flavour, "--list-themes"], capture_output=True, text=True,
                                 check=True).stdout
        for name in (line.split()[0] for line in listing.splitlines() if line.strip()):
            w, c, v, m = run(launcher, ["--demo", "--flavour", flavour, "--theme", name, "--seconds", "5"], out)
            wall, cpu, video, peak = wall + w, cpu + c, video + v, max(peak, m)
            slowest = min(slowest, (v / w, f"{name} ({flavour})"))
    return wall, cpu, video, peak, slowest


def twelve_mp_photos(folder):
    os.makedirs(folder, exist_ok=True)
    for i in range(1, 21):
        path = os.path.join(folder, f"p{i:02d}.jpg")
        if not os.path.exists(path):
            subprocess.run(["ffmpeg", "-v", "error", "-f", "lavfi", "-i", f"testsrc2=size=4000x3000:rate=1,hue=h={i * 17},noise=alls=12:allf=u",
                            "-frames:v", "1", "-q:v", "2", path], check=True)
    return folder


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--runs", type=int, default=5)
    ap.add_argument("--a", help="the launcher of the build to compare with (left out: B alone)")
    ap.add_argument("--b", default=os.path.join(ROOT, "quirelle"))
    ap.add_argument("--photos12mp", help="a folder of 20 photos of 12 MP (made when missing)")
    ap.add_argument("--case", help="only the cases whose name contains this text")
    o = ap.parse_args()
    song = os.path.join(ROOT, "content", "demo", "songs", "demo-song.mp3")
    photos = twelve_mp_photos(o.photos12mp or os.path.join(tempfile.gettempdir(), "quirelle-bench-12mp"))
    long_song = os.path.join(tempfile.gettempdir(), "quirelle-bench-180s.wav")
    if not os.path.exists(long_song):
        subprocess.run(["ffmpeg", "-v", "error", "-f", "lavfi", "-i", "sine=frequency=330:beep_factor=4:duration=180", "-ac", "2", long_song], check=True)
    cases = [("make --demo", ["--demo"]), ("20 photos of 12 MP, Slideshow", ["--photos", photos, "--song", song]),
             ("NeonPulse on a 3-minute song", ["--demo", "--theme", "NeonPulse", "--song", long_song]),
             ("OrbitSphere, 5 s (frame capture)", ["--demo", "--theme", "OrbitSphere", "--seconds", "5"]),
             ("5 s of every theme", None)]
    cases = [c for c in cases if o.case is None or o.case in c[0]]
    builds = [("A", o.a), ("B", o.b)] if o.a else [("B", o.b)]
    for name, launcher in builds:
        run(launcher, ["--demo"], os.path.join(tempfile.gettempdir(), f"paired-warm-{name}.mp4"))  # builds it and warms the caches
    out = os.path.join(tempfile.gettempdir(), "paired-make.mp4")
    for case, args in cases:
        load = os.getloadavg()[0]
        results = {name: [] for name, _ in builds}
        baselines = {"FFmpeg alone, -threads 2": [], "FFmpeg alone, x264's own threads": []}
        raw = None
        for _ in range(o.runs):
            for name, launcher in builds:
                results[name].append(every_theme(launcher, out) if args is None else run(launcher, args, out))
            if args is None:
                continue
            raw = raw or raw_pictures(out)
            for label, threads in (("FFmpeg alone, -threads 2", 2), ("FFmpeg alone, x264's own threads", None)):
                baselines[label].append(encode_alone(raw, threads, out + ".alone.mp4"))
        print(f"{case}: {o.runs} runs each, interleaved; load {load:.1f} before, {os.getloadavg()[0]:.1f} after")
        for name, launcher in builds:
            r = results[name]
            walls = [x[0] for x in r]
            med = statistics.median(walls)
            video = r[0][2]
            slowest = f"; slowest theme {min(x[4] for x in r)[1]} at {statistics.median(x[4][0] for x in r):.1f}x" if args is None else ""
            print(f"  {name} ({launcher}): {med:.2f} s median (min {min(walls):.2f}, max {max(walls):.2f}), "
                  f"{video / med:.1f}x real time ({video:.2f} s of video), CPU {statistics.median(x[1] for x in r):.1f} s, "
                  f"peak tree PSS {max(x[3] for x in r):.0f} MB{slowest}")
        b_median = statistics.median(x[0] for x in results["B"])
        for label, r in baselines.items():
            if not r:
                continue
            walls = [x[0] for x in r]
            med = statistics.median(walls)
            print(f"  {label}: {med:.2f} s median (min {min(walls):.2f}, max {max(walls):.2f}), CPU "
                  f"{statistics.median(x[1] for x in r):.1f} s, peak PSS {max(x[2] for x in r):.0f} MB; B takes {b_median / med:.2f}x its time")
        if raw:
            os.remove(raw)
            os.remove(out + ".alone.mp4")
    os.remove(out)


if __name__ == "__main__":
    main()
