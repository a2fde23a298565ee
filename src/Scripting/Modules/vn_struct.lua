-- Binary struct packing. The format is that of string.pack: "<" and ">" set the byte order, "i4" a 4-byte
-- integer, "f" a float, "s2" a string with a 2-byte length, and so on.
local string = string

return {
  pack = string.pack,
  unpack = string.unpack,
  size = string.packsize,
}
