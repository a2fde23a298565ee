/*
 * Checks how JSON templates, config assets and scenes become live objects, how live trees are
 * copied, and how curves and built-in resources behave. Several tests use Load to pack JSON into
 * an in-memory bundle, instantiate the template and inspect the fields of its Swatch component.
 * Bad content surfaces at two stages: text that is not JSON gives a null asset and a log entry at
 * load, while a wrong field or reference throws from Instantiate. The constructor gives each test
 * its own runtime and log, and Dispose ends that runtime.
 */
using System.Numerics;

namespace QuartzHaven.Engine.Tests;

public sealed class TemplateTests : IDisposable
{
    private readonly ListLogSink log = new();
    private readonly Runtime runtime;

    public TemplateTests() => runtime = TestEngine.Start(sink: log);

    public void Dispose() => runtime.Dispose();

    /// <summary>
    /// The root's component refers to Button, which is listed after it, so references can be
    /// resolved only once the children exist. "Button" yields the object and "Button#Swatch" the
    /// component on it. The ease keys stand out of time order, 1 before 0, and must still evaluate
    /// as a curve from 0 to 10.
    /// </summary>
    private const string Popup = """
        {
          "name": "Popup",
          "position": [10, 20],
          "rotation": [0, 0, 90],
          "components": [
            {
              "$type": "Swatch",
              "count": 7, "speed": 2.5, "label": "ok", "suit": "Spades",
              "size": [3, 4], "offset": {"x": 1, "y": 2, "z": 3}, "area": [0, 0, 8, 9],
              "colors": {"normal": "#FF000080"},
              "steps": [1, 2, 3], "names": ["a", "b"],
              "weights": {"gold": 5}, "anchors": [["Hearts", [1, 1]]],
              "ease": {"keys": [[1, 10, 0, 0], [0, 0, 0, 0]], "PostWrap": "Loop"},
              "onClick": [{"target": {"$ref": "Button#Swatch"}, "method": "Click"}],
              "target": {"$ref": "Button"},
              "partner": {"$ref": "Button#Swatch"},
              "script": {"$asset": "Data/a.txt"},
              "optional": 4,
              "secret": 42,
              "Level": 3
            }
          ],
          "children": [
            {"name": "Button", "active": false, "components": [{"$type": "Swatch", "$enabled": false, "label": "inner"}]}
          ]
        }
        """;

    /// <summary>
    /// Packs the template together with the text asset that Popup's script field names. A failed
    /// load returns null, which is turned into an exception carrying the logged errors, so the test
    /// report shows the reason.
    /// </summary>
    private Template Load(string json, string file = "UI/popup.prefab.json")
    {
        var bundle = AssetBundle.LoadFromMemory(Bundles.With("ui.assetbundle",
            (AssetKinds.PackageRoot + file, AssetKind.Template, json),
            (AssetKinds.PackageRoot + "Data/a.txt", AssetKind.Text, "text")))!;
        return bundle.LoadAsset<Template>(file) ?? throw new Xunit.Sdk.XunitException(string.Join("\n", log.Errors));
    }

    [Fact]
    public void TemplateFillsEveryKindOfFieldBeforeTheCreationHook()
    {
        var root = Load(Popup).Instantiate();
        var s = root.GetComponent<Swatch>()!;
        // Seven here shows that count had been filled from the JSON by the time the creation hook
        // ran.
        Assert.Equal(7, s.CountSeenAtCreate);
        Assert.Equal((7, 2.5f, "ok", Suit.Spades), (s.count, s.speed, s.label, s.suit));
        Assert.Equal((new Vector2(3, 4), new Vector3(1, 2, 3), new Rect(0, 0, 8, 9)), (s.size, s.offset, s.area));
        // The last hex pair is alpha: 80 is 128, so 128 / 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), s.colors.normal);
        // The JSON names normal alone, so pressed keeps the value it had; filling a nested object
        // leaves its unnamed members as they were.
        Assert.Equal(Color.Gray, s.colors.pressed);
        Assert.Equal([1, 2, 3], s.steps);
        Assert.Equal(["a", "b"], s.names);
        Assert.Equal(5, s.weights["gold"]);
        // This map is written as a list of pairs, key first, because its entry is ["Hearts", [1,
        // 1]] and not a JSON property.
        Assert.Equal(Vector2.One, s.anchors[Suit.Hearts]);
        // With flat tangents at both keys, the middle of the way from 0 to 10 is 5. The loop wrap
        // takes 1.5 back to 0.5, so the next check expects 5 as well.
        Assert.Equal(5f, s.ease!.Evaluate(0.5f), 3);
        Assert.Equal(5f, s.ease.Evaluate(1.5f), 3);
        Assert.Equal("text", s.script!.text);
        Assert.Equal((4, 42, 3), (s.optional, s.Secret, s.Level));
        Assert.Equal(new Vector3(10, 20, 0), root.Transform.LocalPosition);
        Assert.Equal(90f, root.Transform.LocalEulerAngles.Z, 3);

        var button = root.Transform.Find("Button")!.SceneObject;
        Assert.False(button.ActiveSelf);
        Assert.Same(button, s.target);
        Assert.Same(button.GetComponent<Swatch>(), s.partner);
        Assert.False(s.partner!.Enabled);
        // The listener runs although its object is inactive and its component disabled.
        s.onClick.Invoke();
        Assert.Equal(1, s.partner.Clicks);
    }

    [Fact]
    public void EachInstancePointsIntoItsOwnCopy()
    {
        var template = Load(Popup);
        var a = template.Instantiate().GetComponent<Swatch>()!;
        var b = template.Instantiate().GetComponent<Swatch>()!;
        Assert.NotSame(a.target, b.target);
        // Child 0 is Button, so each target points into its own instance, while the text asset is
        // shared by both.
        Assert.Same(b.SceneObject.Transform.GetChild(0).SceneObject, b.target);
        Assert.Same(a.script, b.script);
    }

    [Fact]
    public void A_copied_ui_piece_keeps_its_rectangle_colour_and_text_settings()
    {
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        var o = new SceneObject("label");
        var rect = o.AddComponent<UiTransform>();
        rect.SetParent(canvas.Transform, false);
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.SizeDelta = new Vector2(-20, 48);
        var text = o.AddComponent<Text>();
        text.text = "Row";
        text.FontSize = 28;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = new Color(0.2f, 0.4f, 0.6f, 1);
        text.RaycastTarget = false;

        var copy = EngineObject.Instantiate(o, canvas.Transform);
        // The cast succeeds only if the copy also has a UiTransform as its transform, so the kind
        // of transform must be copied along with its values.
        var r = (UiTransform)copy.Transform;
        Assert.Equal((rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.SizeDelta), (r.AnchorMin, r.AnchorMax, r.Pivot, r.SizeDelta));
        var t = copy.GetComponent<Text>()!;
        Assert.Equal(("Row", 28, TextAnchor.MiddleCenter, text.Color, false), (t.text, t.FontSize, t.Alignment, t.Color, t.RaycastTarget));
    }

    [Fact]
    public void CopyOfALiveTreeRemapsInnerReferencesAndSharesOuterOnes()
    {
        var original = Load(Popup).Instantiate();
        var outsider = new SceneObject("Outsider");
        var s = original.GetComponent<Swatch>()!;
        // These edits come after instantiation, so the copy matches the later checks only if it is
        // taken from the live object and not from the template.
        s.count = 99;
        s.steps.Add(4);
        // A curve with a single key has the same value at any time, which is why the copy must
        // give 1 at time 3.
        var lonely = new Curve(new Keyframe(0, 1));
        s.ease = lonely;
        // The inner component now points outside the tree being copied. The copy has to keep this
        // reference to Outsider, whereas the root's reference to Button must move to the copied
        // Button.
        original.Transform.GetChild(0).SceneObject.GetComponent<Swatch>()!.target = outsider;

        var copy = EngineObject.Instantiate(original);
        var c = copy.GetComponent<Swatch>()!;
        Assert.NotSame(original, copy);
        Assert.Equal((99, 42, 3, Suit.Spades), (c.count, c.Secret, c.Level, c.suit));
        Assert.Equal((5, Vector2.One, s.colors.normal), (c.weights["gold"], c.anchors[Suit.Hearts], c.colors.normal));
        Assert.NotSame(s.colors, c.colors);
        Assert.Equal([1, 2, 3, 4], c.steps);
        Assert.NotSame(s.steps, c.steps);
        Assert.NotSame(lonely, c.ease);
        Assert.Equal(1f, c.ease!.Evaluate(3));
        Assert.Same(copy.Transform.GetChild(0).SceneObject, c.target);
        Assert.Same(c.target!.GetComponent<Swatch>(), c.partner);
        Assert.Same(outsider, c.partner!.target);
        Assert.Same(s.script, c.script);
        c.onClick.Invoke();
        // The copied event calls the copied partner: one click there and none on the original's.
        Assert.Equal((1, 0), (c.partner.Clicks, s.partner!.Clicks));

        // Instantiate also accepts a component and returns a component of the same type, here with
        // the current count of 99.
        var component = EngineObject.Instantiate(s);
        Assert.NotSame(s, component);
        Assert.Equal(99, component.count);
    }

    /// <summary>
    /// The expected text pins the path to the bad value: nested members are joined with dots, list
    /// items carry their index, and a child adds its name, as in A/Swatch.count. When the type
    /// itself is unknown, the position in components stands in for the type name.
    /// </summary>
    [Theory]
    [InlineData("""{"components": [{"$type": "Swatch", "colors": {"normal": "red"}}]}""", "Swatch.colors.normal: expected a colour")]
    [InlineData("""{"components": [{"$type": "Swatch", "cuont": 1}]}""", "Swatch.cuont: Swatch has no field cuont")]
    [InlineData("""{"components": [{"$type": "Swatch", "count": 1.5}]}""", "Swatch.count: expected a whole number")]
    [InlineData("""{"components": [{"$type": "Swatch", "steps": [1, "x"]}]}""", "Swatch.steps[1]: expected a whole number")]
    [InlineData("""{"components": [{"$type": "Swatch", "suit": "Clubs"}]}""", "Swatch.suit: \"Clubs\" is not one of Hearts, Spades")]
    [InlineData("""{"components": [{"$type": "Swatch", "target": {"$ref": "Nowhere"}}]}""", "Swatch.target: no object \"Nowhere\"")]
    [InlineData("""{"components": [{"$type": "Swatch", "script": {"$asset": "Data/none.txt"}}]}""", "Swatch.script: no asset \"Data/none.txt\"")]
    [InlineData("""{"components": [{"$type": "Swatch", "size": [1]}]}""", "Swatch.size: expected a vector of 2 numbers")]
    [InlineData("""{"components": [{"$type": "NoSuchThing"}]}""", "components[0].$type: no type named NoSuchThing")]
    [InlineData("""{"children": [{"name": "A", "colour": 1}]}""", "A/colour: an object has no key")]
    [InlineData("""{"children": [{"name": "A", "components": [{"$type": "Swatch", "count": "x"}]}]}""", "A/Swatch.count: expected a whole number")]
    public void BadTemplateNamesFileAndField(string json, string expected)
    {
        // Each case is well-formed JSON, so loading must succeed and the error has to come from
        // Instantiate.
        var template = Load(json);
        var before = runtime.Scenes.Active.RootCount;
        var e = Assert.Throws<ContentException>(() => template.Instantiate());
        Assert.StartsWith("UI/popup.prefab.json: ", e.Message);
        Assert.Contains(expected, e.Message);
        // An unchanged root count means that a failed Instantiate leaves no half-built object in
        // the active scene.
        Assert.Equal(before, runtime.Scenes.Active.RootCount);
    }

    [Fact]
    public void BrokenJsonIsAnErrorAtLoadNotACrash()
    {
        var bundle = AssetBundle.LoadFromMemory(Bundles.With("x.assetbundle", ("T.prefab.json", AssetKind.Template, "{ nope")))!;
        Assert.Null(bundle.LoadAsset<Template>("T.prefab.json"));
        Assert.Contains(log.Errors, e => e.StartsWith("T.prefab.json: not valid JSON", StringComparison.Ordinal));
    }

    [Fact]
    public void ConfigAssetLoadsAsItsOwnTypeAndTheBase()
    {
        var bundle = AssetBundle.LoadFromMemory(Bundles.With("cfg.assetbundle",
            ("Config/reel.asset.json", AssetKind.Config, """{"$type": "ReelSettings", "symbols": ["7", "bar"]}""")))!;
        var reel = bundle.LoadAsset<ReelSettings>("Config/reel.asset.json")!;
        // The JSON does not mention rows, so 3 is the value ReelSettings gives it; the two symbols
        // come from the file.
        Assert.Equal((3, 2), (reel.rows, reel.symbols.Count));
        // Asking for the base type returns the same instance, while an unrelated type gives null
        // even though the path exists.
        Assert.Same(reel, bundle.LoadAsset("Config/reel.asset.json", typeof(ConfigAsset)));
        Assert.Null(bundle.LoadAsset("Config/reel.asset.json", typeof(TextAsset)));
    }

    [Fact]
    public void ScenesLoadSingleAndAdditiveFromLoadedBundles()
    {
        AssetBundle.LoadFromMemory(Bundles.With("scenes.assetbundle",
            ("Scenes/Lobby.scene.json", AssetKind.Scene, """{"roots": [{"name": "Lobby"}, {"name": "Bar", "components": [{"$type": "Swatch", "target": {"$ref": "Lobby"}}]}]}"""),
            ("Scenes/Shop.scene.json", AssetKind.Scene, """{"roots": [{"name": "Shop"}]}""")));
        // A scene is found by its bare name here and by its full path below.
        var lobby = runtime.Scenes.Load("Lobby", SceneLoadMode.Single)!;
        Assert.Equal(["Lobby", "Bar"], lobby.GetRootObjects().Select(o => o.Name));
        // Bar refers to a sibling root, so references in a scene reach across its roots.
        Assert.Same(lobby.GetRootObjects()[0], lobby.GetRootObjects()[1].GetComponent<Swatch>()!.target);

        var op = SceneLoadOperation.Start("Scenes/Shop.scene.json", SceneLoadMode.Additive);
        // Start returns an unfinished operation; the next Step completes it.
        Assert.False(op.IsDone);
        runtime.Step(1.0 / 60);
        Assert.True(op.IsDone);
        // Lobby replaced what was loaded before it, and Shop was added beside it, which makes two.
        Assert.Equal(2, runtime.Scenes.Loaded.Count);
        Assert.Null(runtime.Scenes.Load("Nowhere", SceneLoadMode.Additive));
    }

    [Fact]
    public void CurveInterpolatesAndWraps()
    {
        // The slopes facing each other are both 1 and the keys lie on y = x, so the curve between
        // them is a straight line and the expected values can be read off directly.
        var c = new Curve(new Keyframe(0, 0, 0, 1), new Keyframe(2, 2, 1, 0));
        Assert.Equal(1f, c.Evaluate(1), 4);
        c.PreWrap = CurveWrapMode.Clamp;
        c.PostWrap = CurveWrapMode.PingPong;
        // Time -5 clamps to the first key, giving 0. Ping-pong turns back at 2, so 2.5 reads as
        // 1.5.
        Assert.Equal((0f, 2f, 1.5f), (c.Evaluate(-5), c.Evaluate(2), c.Evaluate(2.5f)), new CurveValues());
        c.PostWrap = CurveWrapMode.Loop;
        // Looping restarts at 0 after 2, so 2.5 reads as 0.5.
        Assert.Equal(0.5f, c.Evaluate(2.5f), 4);
        var smooth = Curve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(0.5f, smooth.Evaluate(0.5f), 4);
        // An ease starts flat, so early on it lies below the straight line: a cubic with zero end
        // slopes gives about 0.028 at 0.1.
        Assert.True(smooth.Evaluate(0.1f) < 0.1f);
    }

    /// <summary>
    /// Compares the three values with a tolerance of 1e-4, since tuple equality would demand exact
    /// floats.
    /// </summary>
    private sealed class CurveValues : IEqualityComparer<(float, float, float)>
    {
        public bool Equals((float, float, float) a, (float, float, float) b) =>
            MathF.Abs(a.Item1 - b.Item1) < 1e-4 && MathF.Abs(a.Item2 - b.Item2) < 1e-4 && MathF.Abs(a.Item3 - b.Item3) < 1e-4;

        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code; a constant is a
        /// simple way to keep that rule.
        /// </summary>
        public int GetHashCode((float, float, float) v) => 0;
    }

    [Fact]
    public void BuiltinResourcesLoadByPathAndStayInsideTheirFolder()
    {
        var root = Directory.CreateTempSubdirectory("qh-builtin-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Shaders"));
            File.WriteAllText(Path.Combine(root, "Shaders/flat.shader"), "#stage vertex\nvoid main(){}\n#stage fragment\nvoid main(){}\n");
            // The file really exists one level above the root, so the null expected below comes
            // from the path leaving the folder and not from a missing file.
            File.WriteAllText(Path.Combine(Path.GetDirectoryName(root)!, "outside.txt"), "secret");
            BuiltinResources.Root = root;
            var shader = BuiltinResources.Load<Shader>("Shaders/flat.shader")!;
            // The source of a stage starts after its marker line, and the marker itself is left
            // out.
            Assert.Equal("void main(){}\n", shader.FragmentSource);
            Assert.Null(BuiltinResources.Load<TextAsset>("../outside.txt"));
            // The general lookup returns the instance already loaded, not a second shader.
            Assert.Same(shader, AssetLookup.Find("Shaders/flat.shader", typeof(Shader)));
        }
        finally
        {
            Directory.Delete(root, true);
            File.Delete(Path.Combine(Path.GetDirectoryName(root)!, "outside.txt"));
        }
    }
}
