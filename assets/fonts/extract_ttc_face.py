#!/usr/bin/env python3
"""Copies one face of a TrueType collection (.ttc) into a standalone .ttf.

raylib's font loader only reads plain .ttf files, so the shipped font is the first face of
the collection, written out by this script:  extract_ttc_face.py IN.ttc OUT.ttf [INDEX]
"""
import struct
import sys


def extract(data: bytes, index: int) -> bytes:
    if data[:4] != b"ttcf":
        raise ValueError("not a TrueType collection (missing 'ttcf' tag)")
    (count,) = struct.unpack_from(">I", data, 8)
    if not 0 <= index < count:
        raise ValueError(f"face {index} out of range; the collection has {count}")
    (face,) = struct.unpack_from(">I", data, 12 + 4 * index)
    sfnt, num_tables = struct.unpack_from(">IH", data, face)
    records = [struct.unpack_from(">4sIII", data, face + 12 + 16 * i) for i in range(num_tables)]
    header_size = 12 + 16 * num_tables
    out_header = bytearray(data[face:face + 12])
    out_records = bytearray()
    body = bytearray()
    offset = header_size
    for tag, checksum, table_offset, length in records:
        if table_offset + length > len(data):
            raise ValueError(f"table {tag!r} runs past the end of the file")
        out_records += struct.pack(">4sIII", tag, checksum, offset, length)
        table = data[table_offset:table_offset + length]
        table += b"\0" * ((4 - length % 4) % 4)
        body += table
        offset += len(table)
    return bytes(out_header + out_records + body)


def main() -> int:
    if len(sys.argv) not in (3, 4):
        print(__doc__.strip(), file=sys.stderr)
        return 2
    index = int(sys.argv[3]) if len(sys.argv) == 4 else 0
    with open(sys.argv[1], "rb") as f:
        data = f.read()
    with open(sys.argv[2], "wb") as f:
        f.write(extract(data, index))
    return 0


if __name__ == "__main__":
    sys.exit(main())
