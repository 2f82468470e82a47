#!/usr/bin/env python3
"""Checks that the four ball colours stay apart for players with a colour-vision deficiency.

Simulates protanopia, deuteranopia and tritanopia on a screenshot with the matrices of Machado,
Oliveira and Fernandes (2009) at full severity, applied in linear RGB, and measures the CIEDE2000
distance between every pair of the four colours, sampled where the screenshot shows them.

  colour_check.py simulate SHOT.png OUT_PREFIX         writes OUT_PREFIX-{protanopia,...}.png
  colour_check.py measure SHOT.png white=X,Y red=X,Y orange=X,Y black=X,Y [--threshold 25]
  colour_check.py colours white=#RRGGBB red=#RRGGBB ... [--threshold 25]

measure and colours exit 1 when a pair falls below the threshold in any vision. Plain Python: it
reads and writes 8-bit RGB or RGBA PNG files without interlacing, as the game writes them.
"""
import math
import struct
import sys
import zlib

MATRICES = {
    "protanopia": ((0.152286, 1.052583, -0.204868), (0.114503, 0.786281, 0.099216), (-0.003882, -0.048116, 1.051998)),
    "deuteranopia": ((0.367322, 0.860646, -0.227968), (0.280085, 0.672501, 0.047413), (-0.011820, 0.042940, 0.968881)),
    "tritanopia": ((1.255528, -0.076749, -0.178779), (-0.078411, 0.930809, 0.147602), (0.004733, 0.691367, 0.303900)),
}

TO_LINEAR = [((c / 255) / 12.92) if c <= 10 else (((c / 255) + 0.055) / 1.055) ** 2.4 for c in range(256)]


def to_srgb(v):
    v = min(1.0, max(0.0, v))
    return round(255 * (12.92 * v if v <= 0.0031308 else 1.055 * v ** (1 / 2.4) - 0.055))


def simulate(rgb, matrix):
    lin = [TO_LINEAR[c] for c in rgb]
    return tuple(to_srgb(sum(m * c for m, c in zip(row, lin))) for row in matrix)


def lab(rgb):
    r, g, b = (TO_LINEAR[c] for c in rgb)
    x = (0.4124 * r + 0.3576 * g + 0.1805 * b) / 0.95047
    y = 0.2126 * r + 0.7152 * g + 0.0722 * b
    z = (0.0193 * r + 0.1192 * g + 0.9505 * b) / 1.08883
    f = [t ** (1 / 3) if t > 216 / 24389 else (24389 / 27 * t + 16) / 116 for t in (x, y, z)]
    return 116 * f[1] - 16, 500 * (f[0] - f[1]), 200 * (f[1] - f[2])


def ciede2000(c1, c2):
    (l1, a1, b1), (l2, a2, b2) = lab(c1), lab(c2)
    cbar = (math.hypot(a1, b1) + math.hypot(a2, b2)) / 2
    g = 0.5 * (1 - math.sqrt(cbar ** 7 / (cbar ** 7 + 25 ** 7)))
    a1p, a2p = (1 + g) * a1, (1 + g) * a2
    c1p, c2p = math.hypot(a1p, b1), math.hypot(a2p, b2)
    h1p = math.degrees(math.atan2(b1, a1p)) % 360 if c1p else 0
    h2p = math.degrees(math.atan2(b2, a2p)) % 360 if c2p else 0
    dl, dc = l2 - l1, c2p - c1p
    dh = 0 if c1p * c2p == 0 else (h2p - h1p if abs(h2p - h1p) <= 180 else h2p - h1p - 360 if h2p > h1p else h2p - h1p + 360)
    dH = 2 * math.sqrt(c1p * c2p) * math.sin(math.radians(dh / 2))
    lbar, cbarp = (l1 + l2) / 2, (c1p + c2p) / 2
    if c1p * c2p == 0:
        hbar = h1p + h2p
    elif abs(h1p - h2p) <= 180:
        hbar = (h1p + h2p) / 2
    else:
        hbar = (h1p + h2p + 360) / 2 if h1p + h2p < 360 else (h1p + h2p - 360) / 2
    t = (1 - 0.17 * math.cos(math.radians(hbar - 30)) + 0.24 * math.cos(math.radians(2 * hbar))
         + 0.32 * math.cos(math.radians(3 * hbar + 6)) - 0.20 * math.cos(math.radians(4 * hbar - 63)))
    sl = 1 + 0.015 * (lbar - 50) ** 2 / math.sqrt(20 + (lbar - 50) ** 2)
    sc, sh = 1 + 0.045 * cbarp, 1 + 0.015 * cbarp * t
    rt = (-2 * math.sqrt(cbarp ** 7 / (cbarp ** 7 + 25 ** 7))
          * math.sin(math.radians(60 * math.exp(-(((hbar - 275) / 25) ** 2)))))
    return math.sqrt((dl / sl) ** 2 + (dc / sc) ** 2 + (dH / sh) ** 2 + rt * (dc / sc) * (dH / sh))


def read_png(path):
    data = open(path, "rb").read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        sys.exit(f"{path}: not a PNG file")
    pos, idat, width = 8, b"", 0
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            width, height, depth, colour, _, _, interlace = struct.unpack(">IIBBBBB", body)
            if depth != 8 or colour not in (2, 6) or interlace:
                sys.exit(f"{path}: expected 8-bit RGB or RGBA without interlacing")
            channels = 3 if colour == 2 else 4
        elif kind == b"IDAT":
            idat += body
        pos += 12 + length
    raw, stride = zlib.decompress(idat), width * channels
    rows, prev = [], bytearray(stride)
    for y in range(height):
        kind, line = raw[y * (stride + 1)], bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for i in range(stride):
            a = line[i - channels] if i >= channels else 0
            b, c = prev[i], prev[i - channels] if i >= channels else 0
            if kind == 1:
                line[i] = (line[i] + a) & 255
            elif kind == 2:
                line[i] = (line[i] + b) & 255
            elif kind == 3:
                line[i] = (line[i] + (a + b) // 2) & 255
            elif kind == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(bytes(line[x * channels:x * channels + 3] for x in range(width)) if False else
                    [tuple(line[x * channels:x * channels + 3]) for x in range(width)])
        prev = line
    return width, height, rows


def write_png(path, width, height, rows):
    raw = b"".join(b"\x00" + bytes(v for px in row for v in px) for row in rows)
    chunk = lambda kind, body: struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body))
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 2, 0, 0, 0))
                + chunk(b"IDAT", zlib.compress(raw, 6)) + chunk(b"IEND", b""))


def sample(rows, x, y, r=2):
    px = [rows[j][i] for j in range(y - r, y + r + 1) for i in range(x - r, x + r + 1)]
    return tuple(round(sum(p[k] for p in px) / len(px)) for k in range(3))


def report(colours, threshold):
    worst, ok = float("inf"), True
    names = list(colours)
    for vision, matrix in [("normal", None)] + list(MATRICES.items()):
        seen = {n: colours[n] if matrix is None else simulate(colours[n], matrix) for n in names}
        pairs = []
        for i, a in enumerate(names):
            for b in names[i + 1:]:
                d = ciede2000(seen[a], seen[b])
                worst = min(worst, d)
                ok &= d >= threshold
                pairs.append(f"{a}/{b} {d:5.1f}")
        print(f"{vision:>12}: " + "  ".join(pairs))
    print(f"smallest CIEDE2000 distance {worst:.1f}; threshold {threshold}: {'held' if ok else 'NOT held'}")
    return 0 if ok else 1


def parse_args(args):
    threshold, named = 25.0, {}
    it = iter(args)
    for a in it:
        if a == "--threshold":
            threshold = float(next(it))
        else:
            name, _, value = a.partition("=")
            named[name] = value
    return threshold, named


def main(argv):
    if len(argv) < 3 or argv[1] not in ("simulate", "measure", "colours"):
        sys.exit(__doc__)
    if argv[1] == "colours":
        threshold, named = parse_args(argv[2:])
        return report({n: tuple(int(v.lstrip("#")[i:i + 2], 16) for i in (0, 2, 4)) for n, v in named.items()}, threshold)
    width, height, rows = read_png(argv[2])
    if argv[1] == "simulate":
        for vision, matrix in MATRICES.items():
            cache = {}
            out = [[cache.setdefault(p, simulate(p, matrix)) if p not in cache else cache[p] for p in row] for row in rows]
            write_png(f"{argv[3]}-{vision}.png", width, height, out)
            print(f"wrote {argv[3]}-{vision}.png")
        return 0
    threshold, named = parse_args(argv[3:])
    colours = {}
    for name, at in named.items():
        x, y = (int(v) for v in at.split(","))
        colours[name] = sample(rows, x, y)
        print(f"{name:>8} at {x},{y}: #{''.join(f'{v:02X}' for v in colours[name])}")
    return report(colours, threshold)


if __name__ == "__main__":
    sys.exit(main(sys.argv))
