-- The one palette of the game: indigo night, gold trim, jewel accents.
local C = Host.Engine.Color

return {
  night = C(0.05, 0.04, 0.16, 1),
  shade = C(0, 0, 0, 0.6),
  panel = C(1, 1, 1, 1),
  gold = C(0.95, 0.78, 0.35, 1),
  cream = C(1, 0.96, 0.86, 1),
  text = C(1, 0.97, 0.9, 1),
  dim = C(0.75, 0.72, 0.9, 1),
  off = C(0.3, 0.27, 0.46, 1),
  green = C(0.25, 0.78, 0.45, 1),
  red = C(0.88, 0.25, 0.32, 1),
  blue = C(0.3, 0.5, 0.95, 1),
  violet = C(0.55, 0.32, 0.9, 1),
  clear = C(1, 1, 1, 0),
  win = C(1, 0.9, 0.4, 1),
}
