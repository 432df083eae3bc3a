#!/usr/bin/env python3
"""Paired runs: the demo, and a batch of six videos, made by the local split and on the test
cluster (scripts/test-cluster start), on the same machine. For each run: wall seconds, the
1-minute load when it started, and the processor seconds of every process it started (found
by a marker in their environment, which the cluster's tasks inherit too; sampled every 20 ms,
so a process's last moments are missed alike in both).
Run under a display: xvfb-run -a bench/cluster/figures.py [PAIRS]"""
import json, os, subprocess, sys, tempfile, time, threading

root = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
shared = os.environ.get("QUIRELLE_TEST_SHARED_DIR", "/var/tmp/quirelle-cluster/shared")
os.environ.setdefault("SLURM_CONF", "/var/tmp/quirelle-cluster/slurm.conf")
tick = os.sysconf("SC_CLK_TCK")
pairs = int(sys.argv[1]) if len(sys.argv) > 1 else 3

def cpu_of(marker, stop, seen):
    while not stop.is_set():
        for pid in os.listdir("/proc"):
            if not pid.isdigit():
                continue
            try:
                with open(f"/proc/{pid}/environ", "rb") as f:
                    if marker not in f.read():
                        continue
                with open(f"/proc/{pid}/stat") as f:
                    fields = f.read().rsplit(")", 1)[1].split()
                # utime, stime, and the children it has reaped (its encoders)
                seen[pid] = sum(int(x) for x in fields[11:15]) / tick
            except OSError:
                pass
        time.sleep(0.02)

def run(args):
    work = tempfile.mkdtemp(prefix="quirelle-bench-")
    marker = f"QUIRELLE_BENCH={work}".encode()
    env = dict(os.environ, QUIRELLE_BENCH=work, QUIRELLE_DATA_DIR=os.path.join(work, "data"))
    load = os.getloadavg()[0]
    stop, seen = threading.Event(), {}
    sampler = threading.Thread(target=cpu_of, args=(marker, stop, seen)); sampler.start()
    start = time.monotonic()
    p = subprocess.run([os.path.join(root, "quirelle"), *[a.replace("WORK", work) for a in args]], env=env, capture_output=True, text=True)
    wall = time.monotonic() - start
    stop.set(); sampler.join()
    if p.returncode != 0:
        sys.exit(f"failed: {args}\n{p.stderr[-2000:]}{p.stdout[-2000:]}")
    subprocess.run(["rm", "-rf", work])
    return wall, load, sum(seen.values())

def batch_file(folder):
    photos = sorted(os.path.join(root, "content/demo/photos", f) for f in os.listdir(os.path.join(root, "content/demo/photos")))
    song = os.path.join(root, "content/demo/songs/demo-song.mp3")
    videos = [{"out": f"WORK/v{i}.mp4", "photos": [photos[i % 4], photos[(i + 1) % 4]], "song": song, "texts": [f"video {i}"], "start": i} for i in range(6)]
    path = os.path.join(folder, "jobs.json")
    with open(path, "w") as f:
        json.dump({"videos": videos}, f)
    return path

cases = {
    "demo, local split": ["make", "--demo", "--out", "WORK/demo.mp4"],
    "demo, test cluster": ["make", "--demo", "--out", "WORK/demo.mp4", "--cluster", "slurm", "--shared-dir", shared, "--jobs", "7"],
}
holder = tempfile.mkdtemp(prefix="quirelle-bench-batch-")
jobs = batch_file(holder)
with open(jobs) as f: text = f.read()
batch_cases = {
    "batch of 6, local": ["batch", "JOBS"],
    "batch of 6, test cluster": ["batch", "JOBS", "--cluster", "slurm", "--shared-dir", shared, "--jobs", "7"],
}
results = {k: [] for k in [*cases, *batch_cases]}
for _ in range(pairs):
    for name, args in cases.items():
        results[name].append(run(args))
    for name, args in batch_cases.items():
        # each run writes its own videos: a copy of the batch file naming the run's folder
        def batch(args=args):
            return run(args)
        folder = tempfile.mkdtemp(prefix="quirelle-bench-jobs-")
        path = os.path.join(folder, "jobs.json")
        results[name].append(None)
        w = tempfile.mkdtemp(prefix="quirelle-bench-out-")
        with open(path, "w") as f: f.write(text.replace("WORK", w))
        results[name][-1] = run([a.replace("JOBS", path) for a in args])
        subprocess.run(["rm", "-rf", folder, w])
for name, rows in results.items():
    walls = ", ".join(f"{w:.1f}" for w, _, _ in rows)
    loads = ", ".join(f"{l:.0f}" for _, l, _ in rows)
    cpus = ", ".join(f"{c:.1f}" for _, _, c in rows)
    print(f"| {name} | {walls} | {loads} | {cpus} |")
