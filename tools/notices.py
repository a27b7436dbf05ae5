#!/usr/bin/env python3
"""Licence notices of a release, from packaging/notices/notices.json.

  tools/notices.py write RELEASE_DIR   put LICENSE and licenses/THIRD-PARTY-NOTICES.txt into a published build
  tools/notices.py check RELEASE_DIR   fail when a file or a package of the build has no notice
  tools/notices.py check RELEASE_DIR --list FILE   the same against another list (CI checks the check)

A release folder is what `dotnet publish` wrote, with the packaging's own files beside it. The check is
strict on purpose: a new native library, runtime file or NuGet package fails it until the list names it.
"""
import fnmatch
import json
import os
import sys

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
LIST = os.path.join(ROOT, "packaging", "notices", "notices.json")
TEXTS = os.path.join(ROOT, "packaging", "notices", "licences")
RULE = "=" * 110


def load():
    with open(os.environ.get("RAILHORN_NOTICES", LIST), encoding="utf-8") as f:
        return json.load(f)["entries"]


def deps(release):
    """The libraries of the build's deps.json: {name: (type, version)}."""
    found = [n for n in os.listdir(release) if n.endswith(".deps.json")]
    if not found:
        return None, {}
    with open(os.path.join(release, found[0]), encoding="utf-8") as f:
        libs = json.load(f).get("libraries", {})
    return found[0], {key.split("/")[0]: (lib.get("type", ""), key.split("/")[-1]) for key, lib in libs.items()}


def runtime_pack(release):
    """The folder of the .NET runtime pack the build carries, found in the NuGet cache."""
    cache = os.environ.get("NUGET_PACKAGES") or os.path.join(os.path.expanduser("~"), ".nuget", "packages")
    for name, (kind, version) in deps(release)[1].items():
        if kind == "runtimepack":
            folder = os.path.join(cache, name[len("runtimepack."):].lower(), version)
            return folder if os.path.isdir(folder) else None
    return None


def package_of(name, kind):
    """A deps.json library as the list names it: the runtime pack without its platform."""
    if kind == "runtimepack":
        name = name[len("runtimepack."):]
        return name.rsplit(".", 1)[0]
    return name


def text_path(ref, release):
    if ref.startswith("repo:"):
        return os.path.join(ROOT, ref[len("repo:"):])
    if ref.startswith("runtime:"):
        pack = runtime_pack(release)
        return os.path.join(pack, ref[len("runtime:"):]) if pack else None
    return os.path.join(TEXTS, ref)


def read_text(ref, release):
    path = text_path(ref, release)
    if path is None or not os.path.isfile(path):
        return None
    with open(path, encoding="utf-8-sig", errors="replace") as f:
        return f.read().rstrip() + "\n"


def release_files(release):
    for top, _, names in os.walk(release):
        for n in names:
            yield os.path.relpath(os.path.join(top, n), release).replace(os.sep, "/")


def covering(entries, path):
    return [e for e in entries if any(fnmatch.fnmatchcase(path, p) for p in e.get("files", []))]


def problems(release):
    entries = load()
    ids = {e["id"] for e in entries}
    out = []
    for e in entries:
        if not e.get("copyright"):
            out.append(f"{e['id']}: no copyright line")
        if not e.get("texts"):
            out.append(f"{e['id']}: no licence text")
        for ref in e.get("texts", []):
            if read_text(ref, release) is None:
                out.append(f"{e['id']}: the licence text {ref} is not there")
        if "in" in e and e["in"] not in ids:
            out.append(f"{e['id']}: compiled into '{e['in']}', which the list does not name")
    for path in release_files(release):
        if not covering(entries, path):
            out.append(f"{path}: shipped, and no notice covers it")
    name, libs = deps(release)
    if name is None:
        out.append("no deps.json in the release: its packages cannot be checked")
    packages = {e.get("package") for e in entries}
    for lib, (kind, _) in sorted(libs.items()):
        if kind == "project":
            continue
        if package_of(lib, kind) not in packages:
            out.append(f"{name}: the package {lib} ships, and no notice names it")
    return out


def write(release):
    entries = load()
    shipped = list(release_files(release))
    parts = [
        "Third-party notices for Railhorn",
        "",
        "Railhorn itself is under the MIT licence (LICENSE beside the program). It ships with the software and",
        "the font below, each under its own licence. This file is generated from packaging/notices/notices.json.",
    ]
    by_host = {}
    for e in entries:
        if "in" in e:
            by_host.setdefault(e["in"], []).append(e)

    def block(e, indent=""):
        lines = ["", RULE, indent + e["name"]]
        files = sorted(p for p in shipped if covering([e], p))
        if files and not e.get("files") == ["*"]:
            shown = [f for f in files if "/" not in f][:6] or files[:3]
            lines.append(indent + "in this release: " + ", ".join(shown) + (" and more" if len(files) > len(shown) else ""))
        if "url" in e:
            lines.append(indent + e["url"])
        lines.append(indent + "Licence: " + e["licence"])
        if "note" in e:
            lines.append(indent + e["note"][0].upper() + e["note"][1:] + ".")
        lines += [indent + c for c in e["copyright"]]
        for ref in e["texts"]:
            lines += ["", read_text(ref, release) or f"(licence text {ref} missing)\n"]
        return lines

    for e in entries:
        if e.get("own") or "in" in e:
            continue
        if not any(covering([e], p) for p in shipped):
            continue
        parts += block(e)
        for inner in by_host.get(e["id"], []):
            parts += ["", f"Compiled into {e['name']}:"] + block(inner, "")
    os.makedirs(os.path.join(release, "licenses"), exist_ok=True)
    with open(os.path.join(release, "licenses", "THIRD-PARTY-NOTICES.txt"), "w", encoding="utf-8") as f:
        f.write("\n".join(parts).rstrip() + "\n")
    with open(os.path.join(ROOT, "LICENSE"), encoding="utf-8") as src, open(os.path.join(release, "LICENSE"), "w", encoding="utf-8") as dst:
        dst.write(src.read())


def main(argv):
    if len(argv) == 5 and argv[1] == "check" and argv[3] == "--list":
        os.environ["RAILHORN_NOTICES"] = argv[4]
        argv = argv[:3]
    if len(argv) != 3 or argv[1] not in ("write", "check") or not os.path.isdir(argv[2]):
        print(__doc__.strip(), file=sys.stderr)
        return 2
    if argv[1] == "write":
        write(argv[2])
        return 0
    found = problems(argv[2])
    for p in found:
        print("notices: " + p, file=sys.stderr)
    if found:
        print(f"notices: {len(found)} problem(s); name what ships in packaging/notices/notices.json", file=sys.stderr)
        return 1
    print(f"notices: every file and package of {argv[2]} has its notice")
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv))
