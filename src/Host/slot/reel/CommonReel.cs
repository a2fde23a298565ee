using System.Numerics;
using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>
/// Spins one vertical strip of ten symbol positions in a small reel: it speeds up, runs at a steady speed and,
/// once asked to stop, slows so that the chosen position comes to rest in the middle row after a short
/// overshoot and return, then calls back. Distances are in symbol pitches; images move down as the strip runs.
/// </summary>
public sealed class CommonReel : Component
{
    private const int StripLength = 10;

    private enum Step
    {
        None,
        Start,
        Constant,
        Stop,
        Bounce,
    }

    public CommonReelConfig config = new();

    private ReelSymbol[] symbols = [];
    private int[] symbolIndecies = [];
    private int topSymbolIndex;
    private Step spin;
    private float curSpeed;
    private float targetOffset;
    private float reelHeight;
    private float symbolHeight;
    private float spaceY;
    private float topBord;
    private float accStop;
    private readonly int middle = 1;
    private int targetLogicIndex;
    private Action? spinStopCallback;
    private float bounce_length;
    private float bounce_uni_length;
    private int index_correction;
    private bool stopFlag;

    public bool isSpinning { get; private set; }

    /// <summary>Distance run in pitches; it keeps growing from spin to spin.</summary>
    public float curOffset { get; private set; }

    private float Pitch => symbolHeight + spaceY;

    /// <summary>
    /// Builds the images from the first child (the template) and shows the strip with
    /// <c>start_middle_index</c> in the middle row. <paramref name="arrStartIndex"/> is the first index the caller
    /// counts from, for strip positions and symbol identifiers alike.
    /// </summary>
    public void Init(float height, int[] symbolIndecies, int arrStartIndex, Action? completeSpinCallback)
    {
        if (symbolIndecies == null || symbolIndecies.Length < StripLength)
            throw new ArgumentException($"CommonReel.Init on \"{Name}\": the strip needs at least {StripLength} entries, not {symbolIndecies?.Length ?? 0}", nameof(symbolIndecies));
        if (Transform.ChildCount == 0)
        {
            Log.Error($"CommonReel on \"{Name}\" needs an image child as its symbol template");
            return;
        }
        reelHeight = height;
        this.symbolIndecies = symbolIndecies;
        index_correction = -arrStartIndex;
        spinStopCallback = completeSpinCallback;
        var template = Transform.GetChild(0);
        while (Transform.ChildCount > 1)
            EngineObject.DestroyImmediate(Transform.GetChild(Transform.ChildCount - 1).SceneObject);
        template.SceneObject.SetActive(true);
        symbolHeight = (template as UiTransform)?.Size.Y ?? 0;
        if (config.mode == LayoutMode.HALF_ONE_HALF)
            Transform.LocalPosition -= new Vector3(0, symbolHeight / 2, 0);
        spaceY = config.mode switch
        {
            LayoutMode.THREE => (reelHeight - 3 * symbolHeight) / 2,
            LayoutMode.HALF_ONE_HALF => (reelHeight - 2 * symbolHeight) / 2,
            _ => 0,
        };
        bounce_length = symbolHeight;
        bounce_uni_length = symbolHeight / (spaceY + symbolHeight);
        var count = config.basic.imageCount;
        topBord = count - 1;
        symbols = new ReelSymbol[count];
        for (var i = 0; i < count; i++)
        {
            var copy = EngineObject.Instantiate(template.SceneObject, Transform);
            copy.Transform.LocalPosition = Vector3.Zero;
            copy.Transform.LocalRotation = Quaternion.Identity;
            copy.SetActive(true);
            symbols[i] = new ReelSymbol(copy.Transform, i);
        }
        template.SceneObject.SetActive(false);
        ShowStart();
    }

    private void ShowStart()
    {
        curOffset = 0;
        var start = config.start_middle_index;
        topSymbolIndex = Mode(start + 1, StripLength);
        for (var i = 0; i < symbols.Length; i++)
        {
            var s = symbols[i];
            s.SetPosIndex(-1 + i, null);
            s.SetPosY(s.PosIndex * Pitch);
            s.SetSprite(SpriteAt(Mode(i - 1 + start - middle, StripLength)), i, 0);
        }
    }

    public void StartSpin()
    {
        if (isSpinning || symbols.Length == 0)
            return;
        isSpinning = true;
        curSpeed = config.startSpeed;
        spin = Step.Start;
    }

    /// <summary>Asks the strip to stop with position <paramref name="end"/> (counted from the Init start index) in the middle row.</summary>
    public void StopSpin(int end)
    {
        stopFlag = true;
        targetLogicIndex = Mode(end + index_correction, StripLength);
    }

    public int SnapToInt(float f) => (int)Round(f);

    /// <summary>Rounds to the nearest whole number; exactly one half rounds down.</summary>
    internal static float Round(float f)
    {
        var floor = MathF.Floor(f);
        return f - floor > 0.5f ? floor + 1 : floor;
    }

    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        switch (spin)
        {
            case Step.Start:
                curSpeed += config.acc_start * dt;
                if (curSpeed > config.uniformSpeed)
                {
                    curSpeed = config.uniformSpeed;
                    spin = Step.Constant;
                }
                StopIfStalled();
                Move(dt);
                break;
            case Step.Constant:
                StopIfStalled();
                Move(dt);
                break;
            case Step.Stop:
                curSpeed += accStop * dt;
                if (curSpeed < config.minSpeed)
                {
                    curSpeed = -config.minSpeed;
                    spin = Step.Bounce;
                }
                else
                {
                    Move(dt);
                }
                break;
            case Step.Bounce:
                curSpeed += accStop * dt;
                if (curOffset >= targetOffset)
                    Move(dt);
                else
                    Finish();
                break;
        }
    }

    // A strip that does not run forward never wraps, so a stop asked of it would wait for ever.
    private void StopIfStalled()
    {
        if (stopFlag && curSpeed <= 0)
            BeginStop();
    }

    private void Move(float dt)
    {
        curOffset += dt * curSpeed;
        var count = symbols.Length;
        for (var i = 0; i < count; i++)
        {
            var s = symbols[i];
            var next = -1 + Mode(i - curOffset, count);
            var wrapped = MathF.Abs(next - s.PosIndex) > 1;
            s.SetPosIndex(next, null);
            if (wrapped && spin != Step.Bounce)
                Refresh(s);
            s.SetPosY(s.PosIndex * Pitch);
        }
    }

    private void Refresh(ReelSymbol s)
    {
        topSymbolIndex = Mode(topSymbolIndex + 1, StripLength);
        s.SetSprite(SpriteAt(topSymbolIndex), s.index, 0);
        // The stop moves the count on for the images that wrap after this one; this one keeps the art of the
        // position it wrapped to until the final snap.
        if (stopFlag)
            BeginStop();
    }

    private void BeginStop()
    {
        stopFlag = false;
        spin = Step.Stop;
        topSymbolIndex = Mode(targetLogicIndex + ToInt(topBord - middle), StripLength);
        targetOffset = curOffset + StripLength;
        var travel = float.IsFinite(bounce_uni_length) ? bounce_uni_length + 2 * StripLength : 2 * StripLength;
        var min = config.minSpeed;
        accStop = (min * min - curSpeed * curSpeed) / travel;
        // Only a deceleration brings the strip back: a strip already at or below the least speed still has to stop.
        if (!(accStop < 0))
            accStop = -MathF.Max(1, min * min + curSpeed * curSpeed) / travel;
    }

    private void Finish()
    {
        spin = Step.None;
        foreach (var s in symbols)
        {
            var c = s.SnapToInt();
            s.SetSprite(SpriteAt(Mode((int)c + targetLogicIndex - middle, StripLength)), s.index, 0);
            s.SetPosY(c * Pitch);
        }
        isSpinning = false;
        spinStopCallback?.Invoke();
    }

    private static int ToInt(float f) => (int)Round(f);

    /// <summary>The art of a strip position; none for an identifier outside the sprite list.</summary>
    private Sprite? SpriteAt(int position)
    {
        if (position < 0 || position >= symbolIndecies.Length)
            return null;
        var id = symbolIndecies[position] + index_correction;
        return id >= 0 && id < config.Sprites.Count ? config.Sprites[id] : null;
    }

    private static int Mode(int v, int m) => v - m * (int)MathF.Floor((float)v / m);

    private static float Mode(float v, float m) => v - MathF.Floor(v / m) * m;
}
