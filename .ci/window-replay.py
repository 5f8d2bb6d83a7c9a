#!/usr/bin/env python3
"""A match played in a real window, with the window's own frame times and a person's drags and keys
(sent with xdotool while the built-in player plays), recorded with --record and then replayed headless:
the replay must match the recording's state hashes frame for frame.

usage: window-replay.py GAME_DLL OUT_DIR [--keys-only] [--keep FILE]   (under a display, e.g. xvfb-run)
  --keys-only   no built-in player: the keys alone play (Enter on PLAY, then aim keys held and Enter)
  --keep FILE   copy the checked replay to FILE
"""
import os, random, shutil, subprocess, sys, time

def main():
    dll, out = sys.argv[1], sys.argv[2]
    keys_only = "--keys-only" in sys.argv
    keep = sys.argv[sys.argv.index("--keep") + 1] if "--keep" in sys.argv else None
    os.makedirs(out, exist_ok=True)
    replay = os.path.join(out, "window.ctreplay")
    data = os.path.join(out, "data")
    # a first match is over within 4200 frames; the window's frames come as fast as the machine draws them
    report = os.path.join(out, "report.json")
    # the random drags and keys can press the settings card's bug-report button, which writes into the home folder
    home = os.path.join(out, "home")
    os.makedirs(home, exist_ok=True)
    env = dict(os.environ, HOME=home)
    env.pop("XDG_DOCUMENTS_DIR", None)
    game = subprocess.Popen(["dotnet", dll] + ([] if keys_only else ["--autoplay"]) + ["--seed", "5", "--frames", "4200", "--data-dir", data,
                             "--record", replay, "--report", report, "--width", "540", "--height", "960"], env=env)
    rng = random.Random(5)
    window = None
    deadline = time.time() + 60
    while window is None and game.poll() is None and time.time() < deadline:
        found = subprocess.run(["xdotool", "search", "--pid", str(game.pid)], capture_output=True, text=True).stdout.split()
        window = found[-1] if found else None
        if window is None: time.sleep(0.2)
    sent = 0
    if window is not None:
        # keys go to the window with the focus, as a person's do
        subprocess.run(["xdotool", "windowfocus", "--sync", window], capture_output=True)
    while window is not None and game.poll() is None and keys_only:
        hold = rng.choice(["Left", "Right", "Left", "Right", "Up", "Down"])
        for c in [["keydown", hold], ["sleep", str(round(rng.uniform(0.05, 0.5), 2))], ["keyup", hold], ["key", "Return"]]:
            if game.poll() is not None: break
            subprocess.run(["xdotool"] + c, capture_output=True)
        time.sleep(rng.uniform(0.1, 0.6))
        sent += 1
    while window is not None and game.poll() is None:
        # a drag across the arena, then a few aim keys and a shot: what a person does in a match
        x, y = rng.randint(60, 480), rng.randint(500, 900)
        cmds = [["mousemove", "--window", window, str(x), str(y)], ["mousedown", "1"],
                ["mousemove", "--window", window, str(x + rng.randint(-120, 120)), str(y - rng.randint(0, 200))], ["mouseup", "1"],
                ["key", rng.choice(["Left", "Right", "Up", "Down"])], ["key", "Return"]]
        for c in cmds:
            if game.poll() is not None: break
            subprocess.run(["xdotool"] + c, capture_output=True)
            time.sleep(rng.uniform(0.02, 0.15))
        sent += 1
    code = game.wait(timeout=900)
    if code != 0:
        print(f"window run failed with exit code {code}", file=sys.stderr); return 1
    print(f"window run recorded {os.path.getsize(replay)} bytes with {sent} rounds of {'keys' if keys_only else 'drags and keys'}")
    print("matches played: " + open(report).read().split('"matches":')[1].split("]")[0] + "]")
    result = subprocess.run(["dotnet", dll, "--replay", replay, "--headless"], capture_output=True, text=True, env=env)
    line = result.stdout.strip().splitlines()[-1] if result.stdout.strip() else ""
    print(line or result.stderr.strip())
    if result.returncode != 0 or not line.startswith("replay matched"):
        print(result.stderr.strip(), file=sys.stderr); return 1
    if keep: shutil.copyfile(replay, keep)
    return 0

if __name__ == "__main__":
    sys.exit(main())
