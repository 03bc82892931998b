"""Writes content JSON that stays readable: short lists and small objects on one line, the rest indented."""

import json
import os

ROOT = os.path.normpath(os.environ.get("ZENTRY_STRIKE_CONTENT") or os.path.join(os.path.dirname(__file__), "..", "..", "content"))


def _num(v):
    if isinstance(v, float):
        r = round(v, 4)
        if r == int(r) and abs(r) < 1e9:
            return str(int(r)) if r != 0 or str(r)[0] != "-" else "0"
        return repr(r)
    return json.dumps(v)


def _flat(v):
    if isinstance(v, bool) or v is None or isinstance(v, str):
        return json.dumps(v)
    if isinstance(v, (int, float)):
        return _num(v)
    if isinstance(v, list):
        return "[" + ", ".join(_flat(x) for x in v) + "]"
    if isinstance(v, dict):
        return "{ " + ", ".join(json.dumps(k) + ": " + _flat(x) for k, x in v.items()) + " }"
    raise TypeError(type(v))


def _fmt(v, indent, width=110):
    flat = _flat(v)
    if len(flat) + indent <= width or not isinstance(v, (list, dict)) or not v:
        return flat
    pad = " " * (indent + 2)
    if isinstance(v, list):
        return "[\n" + ",\n".join(pad + _fmt(x, indent + 2, width) for x in v) + "\n" + " " * indent + "]"
    return "{\n" + ",\n".join(pad + json.dumps(k) + ": " + _fmt(x, indent + 2, width) for k, x in v.items()) + "\n" + " " * indent + "}"


def write(resource_path, value):
    """Writes content/<resource_path>.json."""
    path = os.path.join(ROOT, resource_path + ".json")
    os.makedirs(os.path.dirname(path), exist_ok=True)
    # Templates take no "$comment" key; a comment line (content JSON allows them) says the same.
    head = ""
    if isinstance(value, dict) and "$comment" in value:
        value = dict(value)
        head = "// " + value.pop("$comment") + "\n"
    text = head + _fmt(value, 0) + "\n"
    with open(path, "w", encoding="utf-8") as f:
        f.write(text)
    return path
