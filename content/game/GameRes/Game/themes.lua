-- The slot themes on offer. Each theme's art sits in its own bundle; "Ember" is fetched on demand.

return {
  { id = "Aurora", title = "Aurora Gems", folder = "Themes/Aurora", bundle = "themes.assetbundle", gem = "ruby" },
  { id = "Ember", title = "Ember Gems", folder = "Themes/Ember", bundle = "themes/ember.assetbundle", onDemand = true, gem = "topaz" },
}
