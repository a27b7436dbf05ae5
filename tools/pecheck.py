#!/usr/bin/env python3
"""Checks a Windows build of the program: GUI subsystem, an icon and a version resource in the .exe.

  tools/pecheck.py railhorn.exe [VERSION]

Reads the PE header and the resource directory itself, so it runs on any machine. Prints what it found; exits
1 naming what is missing (or a version other than VERSION), 2 when the file is not a PE image.
"""
import struct
import sys

GUI, CONSOLE = 2, 3
RT_ICON, RT_GROUP_ICON, RT_VERSION = 3, 14, 16


class Image:
    def __init__(self, data):
        self.data = data
        if data[:2] != b"MZ":
            raise ValueError("no MZ header")
        pe = struct.unpack_from("<I", data, 0x3C)[0]
        if data[pe:pe + 4] != b"PE\0\0":
            raise ValueError("no PE signature")
        sections, optional_size = struct.unpack_from("<H12xH", data, pe + 6)
        opt = pe + 24
        magic = struct.unpack_from("<H", data, opt)[0]
        if magic not in (0x10B, 0x20B):
            raise ValueError(f"unknown optional header 0x{magic:x}")
        self.subsystem = struct.unpack_from("<H", data, opt + 68)[0]
        directories = opt + (96 if magic == 0x10B else 112)
        self.resource_rva, self.resource_size = struct.unpack_from("<II", data, directories + 2 * 8)
        self.sections = []
        table = opt + optional_size
        for i in range(sections):
            vsize, va, raw_size, raw = struct.unpack_from("<IIII", data, table + i * 40 + 8)
            self.sections.append((va, max(vsize, raw_size), raw))

    def offset(self, rva):
        for va, size, raw in self.sections:
            if va <= rva < va + size:
                return raw + rva - va
        raise ValueError(f"address 0x{rva:x} is in no section")

    def resources(self):
        """{type id: [(name id, language, data bytes)]} from the three-level resource tree."""
        found = {}
        if not self.resource_rva:
            return found
        base = self.offset(self.resource_rva)

        def entries(at):
            named, ids = struct.unpack_from("<12xHH", self.data, base + at)
            for i in range(named + ids):
                key, target = struct.unpack_from("<II", self.data, base + at + 16 + i * 8)
                yield key & 0x7FFFFFFF if not key & 0x80000000 else None, target

        for kind, t in entries(0):
            for name, n in entries(t & 0x7FFFFFFF):
                for lang, leaf in entries(n & 0x7FFFFFFF):
                    rva, size = struct.unpack_from("<II", self.data, base + leaf)
                    at = self.offset(rva)
                    found.setdefault(kind, []).append((name, lang, self.data[at:at + size]))
        return found


def icon_sizes(group):
    """Pixel sizes listed by a group icon resource (a width of 0 stands for 256)."""
    count = struct.unpack_from("<H", group, 4)[0]
    return sorted(group[6 + i * 14] or 256 for i in range(count))


def version_strings(block):
    """The StringFileInfo values of a VS_VERSIONINFO block, read as UTF-16 key and value pairs."""
    text = block.decode("utf-16-le", errors="replace")
    values = {}
    for key in ("FileVersion", "ProductVersion", "ProductName", "FileDescription", "LegalCopyright", "CompanyName"):
        at = text.find(key + "\0")
        if at < 0:
            continue
        rest = text[at + len(key) + 1:].lstrip("\0")
        values[key] = rest.split("\0", 1)[0]
    fixed = block.find(struct.pack("<I", 0xFEEF04BD))
    if fixed >= 0:
        ms, ls = struct.unpack_from("<II", block, fixed + 8)
        values["fixed"] = f"{ms >> 16}.{ms & 0xFFFF}.{ls >> 16}.{ls & 0xFFFF}"
    return values


def main(argv):
    if len(argv) not in (2, 3):
        print(__doc__.strip(), file=sys.stderr)
        return 2
    try:
        with open(argv[1], "rb") as f:
            image = Image(f.read())
        res = image.resources()
    except (OSError, ValueError, struct.error) as e:
        print(f"pecheck: {argv[1]}: {e}", file=sys.stderr)
        return 2
    problems = []
    names = {GUI: "GUI", CONSOLE: "console"}
    print(f"pecheck: {argv[1]}: subsystem {names.get(image.subsystem, image.subsystem)}")
    if image.subsystem != GUI:
        problems.append("the subsystem is not GUI: a console window would open beside the game")
    groups = res.get(RT_GROUP_ICON, [])
    if not groups or not res.get(RT_ICON):
        problems.append("no icon resource")
    else:
        sizes = icon_sizes(groups[0][2])
        print(f"pecheck: icon at {', '.join(map(str, sizes))} px")
        if 16 not in sizes or 256 not in sizes:
            problems.append(f"the icon lacks 16 or 256 px ({sizes})")
    versions = res.get(RT_VERSION, [])
    if not versions:
        problems.append("no version resource")
    else:
        v = version_strings(versions[0][2])
        print("pecheck: version " + ", ".join(f"{k} {v[k]}" for k in sorted(v)))
        if argv[2:] and not v.get("ProductVersion", "").startswith(argv[2]):
            problems.append(f"the product version is {v.get('ProductVersion')!r}, not {argv[2]}")
        if v.get("ProductName") != "Railhorn":
            problems.append(f"the product name is {v.get('ProductName')!r}")
    for p in problems:
        print(f"pecheck: {argv[1]}: {p}", file=sys.stderr)
    return 1 if problems else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv))
