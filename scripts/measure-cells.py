#!/usr/bin/env python3
"""Cell sizes of every level at each window size and text size, read from the game's layout log.

Each level is started on a virtual display of its own (Xvfb) at each window size, at text size
100 % and 200 %, with the on-screen arrows hidden as a new player starts; the `board X Y W H` line
the game logs with TWINREACH_LOG_LAYOUT=1 gives the board's rectangle, and the cell is the smaller
of W/columns and H/rows. Prints min, median and max per size and text size, and the smallest
share of a level's cell at 200 % to its cell at 100 %. Layout does not depend on timing, so one
run is exact.

  scripts/measure-cells.py [--sizes 800x600,1200x800] [--shots DIR] [--jobs N] [DLL] [LEVELS]
  DLL: a twinreach.dll (default: the Release build, built first); LEVELS: a level folder
  (default: content/levels). --shots DIR writes screenshots of levels 05, 11, 22 and 29.
"""
import argparse, concurrent.futures as cf, json, os, queue, re, shutil, statistics, subprocess, sys, tempfile

root = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
parser = argparse.ArgumentParser()
parser.add_argument('--sizes', default='800x600,1200x800')
parser.add_argument('--shots')
parser.add_argument('--jobs', type=int, default=max(1, min(8, (os.cpu_count() or 2) // 2)))
parser.add_argument('dll', nargs='?')
parser.add_argument('levels', nargs='?', default=os.path.join(root, 'content', 'levels'))
args = parser.parse_args()
if args.dll is None:
    subprocess.run(['dotnet', 'build', os.path.join(root, 'src', 'Twinreach.App'), '-c', 'Release', '-nologo', '-v', 'quiet'], check=True, stdout=subprocess.DEVNULL)
    args.dll = os.path.join(root, 'src', 'Twinreach.App', 'bin', 'Release', 'net10.0', 'twinreach.dll')

files = sorted(f for f in os.listdir(args.levels) if f.endswith('.level'))
def dims(path):
    lines = open(path, encoding='utf-8').read().split('\n')
    rows = [l for l in lines[lines.index('map:') + 1:] if l.strip()]
    return max(len(r) for r in rows), len(rows)

# One virtual display per job, large enough for the largest window.
largest = max((int(s.split('x')[0]), int(s.split('x')[1])) for s in args.sizes.split(','))
servers, displays = [], queue.Queue()
for _ in range(args.jobs):
    read, write = os.pipe()
    servers.append(subprocess.Popen(['Xvfb', '-displayfd', str(write), '-screen', '0', f'{largest[0] + 40}x{largest[1] + 40}x24', '-nolisten', 'tcp'],
                                    pass_fds=(write,), stderr=subprocess.DEVNULL))
    os.close(write)
    with os.fdopen(read) as r:
        displays.put(':' + r.readline().strip())

configs = [(s, scale) for s in args.sizes.split(',') for scale in (1.0, 2.0)]
jobs = [(i, f, s, scale) for (s, scale) in configs for i, f in enumerate(files)]

def run(job):
    display = displays.get()
    data = tempfile.mkdtemp(prefix='twinreach-cells-')
    try:
        i, f, s, scale = job
        if scale != 1.0:
            with open(os.path.join(data, 'preferences.json'), 'w') as p:
                json.dump({"ui_scale": {"type": "float", "value": scale}}, p)
        env = dict(os.environ, DISPLAY=display, TWINREACH_LOG_LAYOUT='1', ALSOFT_DRIVERS='null')
        command = ['dotnet', args.dll, '--data-dir', data, '--levels', args.levels, '--level', str(i), '--size', s, '--frames', '130']
        if args.shots and f[:2] in ('05', '11', '22', '29'):
            command += ['--screenshot', os.path.join(args.shots, f'{f[:2]}-{s}-{int(scale * 100)}.png')]
        p = subprocess.run(command, env=env, capture_output=True, text=True, timeout=120)
        lines = [l for l in p.stderr.split('\n') if f'layout {s} level {i}:' in l]
        if not lines:
            return job, None
        board = re.search(r'board ([0-9.-]+) ([0-9.-]+) ([0-9.]+) ([0-9.]+)', lines[-1]).groups()
        w, h = dims(os.path.join(args.levels, f))
        return job, min(float(board[2]) / w, float(board[3]) / h)
    finally:
        shutil.rmtree(data, ignore_errors=True)
        displays.put(display)

try:
    if args.shots:
        os.makedirs(args.shots, exist_ok=True)
    with cf.ThreadPoolExecutor(args.jobs) as pool:
        cell = dict(pool.map(run, jobs))
finally:
    for server in servers:
        server.terminate()

for (s, scale) in configs:
    cells = [(f[:2], cell[(i, f, s, scale)]) for i, f in enumerate(files) if cell[(i, f, s, scale)]]
    missing = [f for i, f in enumerate(files) if not cell[(i, f, s, scale)]]
    values = [c for _, c in cells]
    least = min(cells, key=lambda x: x[1])
    print(f'{s} {int(scale * 100)}%: min {least[1]:.1f} (level {least[0]}) median {statistics.median(values):.1f} max {max(values):.1f}'
          + (f'  no layout line for {missing}' if missing else ''))
    print('   ' + ' '.join(f'{n}:{c:.0f}' for n, c in cells))
    if scale == 2.0:
        base = {f[:2]: cell[(i, f, s, 1.0)] for i, f in enumerate(files) if cell[(i, f, s, 1.0)]}
        shares = [(n, c / base[n]) for n, c in cells if n in base]
        low = min(shares, key=lambda x: x[1])
        print(f'   share of the cell at 100 %, at {s}: min {low[1]:.3f} (level {low[0]}) median {statistics.median(r for _, r in shares):.3f}')
sys.exit(1 if any(v is None for v in cell.values()) else 0)
