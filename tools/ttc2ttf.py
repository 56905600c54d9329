#!/usr/bin/env python3
"""Extracts the first face of a TrueType collection as a standalone .ttf (raylib reads fonts at offset 0)."""
import struct, sys

src, dst = sys.argv[1], sys.argv[2]
data = open(src, 'rb').read()
if data[:4] != b'ttcf':
    sys.exit('not a collection')
face = struct.unpack('>I', data[12:16])[0]
sfnt, num = struct.unpack('>IH', data[face:face + 6])
records = [struct.unpack('>4sIII', data[face + 12 + 16 * i: face + 28 + 16 * i]) for i in range(num)]
header = bytearray(data[face:face + 12])
out_tables = bytearray()
directory = bytearray()
pos = 12 + 16 * num
for tag, checksum, offset, length in records:
    directory += struct.pack('>4sIII', tag, checksum, pos + len(out_tables), length)
    out_tables += data[offset:offset + length]
    out_tables += b'\0' * (-len(out_tables) % 4)
open(dst, 'wb').write(bytes(header) + bytes(directory) + bytes(out_tables))
print(f'{num} tables, {12 + len(directory) + len(out_tables)} bytes')
