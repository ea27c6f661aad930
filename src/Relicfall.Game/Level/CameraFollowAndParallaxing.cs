using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Rendering;
using Relicfall.Game.State;

namespace Relicfall.Game.Level;

/// <summary>
/// The level camera: follows the explorer with smoothing and look-ahead, moves the parallax
/// layers, carries screen-fixed objects, runs the fades (the opening one, the closing one that
/// reloads the level, the long one into the end scene), shakes on request and hands the scene's
/// play time to the statistics.
/// </summary>
public sealed class CameraFollowAndParallaxing : Behaviour
{
    public static class BlackStatus
    {
        public const int START = 0;
        public const int PLAY = 10;
        public const int END = 20;
        public const int END_GAME = 30;
    }

    public GameObject? target;
    public float damping = 1f;
    public float lookAheadFactor = 3f;
    public float lookAheadReturnSpeed = 0.5f;
    public float lookAheadMoveThreshold = 0.1f;
    public Vector3 addedDistanse;
    private float offsetZ;
    private Vector3 lastTargetPosition;
    private Vector3 currentVelocity;
    private Vector3 lookAheadPos;
    public bool isParallaxOn = true;
    public GameObject?[] backgrounds = [];
    private float[] parallaxScales = [];
    private Vector3[] parallaxPositions = [];
    private Vector3 priviousCamPosition;
    public GameObject?[] followCameraObjects = [];
    private Vector3[] followCameraPositions = [];
    private Vector3 startPosition;
    private bool isFalow = true;
    public GameObject? black;
    private float blackStartAnim = 2f;
    private float blackEndAnim = 3f;
    private float blackPomTimer;
    private int blackStatus = BlackStatus.START;
    private float quakeForce = 0.12f;
    private float timerQuake;
    private float timerQuakeCykle = 0.05f;
    private float timerQuakeOn;
    private float gameTime;

    public bool IsFalow => isFalow;
    public int Status => blackStatus;
    public float GameTime => gameTime;
    public Vector3 LookAheadPos => lookAheadPos;
    public float TimerQuakeOn => timerQuakeOn;

    protected override void OnCreate()
    {
        if (target != null)
        {
            lastTargetPosition = target.Transform.Position;
            offsetZ = Transform.Position.Z - target.Transform.Position.Z;
        }
        Transform.Detach();
        priviousCamPosition = Transform.Position;
        parallaxScales = new float[backgrounds.Length];
        parallaxPositions = new Vector3[backgrounds.Length];
        for (int i = 0; i < backgrounds.Length; i++)
        {
            if (backgrounds[i] == null) continue;
            var p = backgrounds[i]!.Transform.Position;
            parallaxScales[i] = -p.Z;
            parallaxPositions[i] = p;
        }
        startPosition = Transform.Position;
        followCameraPositions = new Vector3[followCameraObjects.Length];
        for (int i = 0; i < followCameraObjects.Length; i++)
            if (followCameraObjects[i] != null) followCameraPositions[i] = followCameraObjects[i]!.Transform.Position;
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        gameTime += dt;

        if (isFalow && target != null && !target.IsDestroyed)
        {
            var targetPos = target.Transform.Position;
            float dx = targetPos.X - lastTargetPosition.X;
            if (MathF.Abs(dx) > lookAheadMoveThreshold)
                lookAheadPos = new Vector3(lookAheadFactor * MathF.Sign(dx), 0f, 0f);
            else
                lookAheadPos = Mathx.MoveTowards(lookAheadPos, Vector3.Zero, dt * lookAheadReturnSpeed);
            var aim = targetPos + addedDistanse + lookAheadPos + new Vector3(0f, 0f, offsetZ);
            Transform.Position = Mathx.SmoothDamp(Transform.Position, aim, ref currentVelocity, damping, dt);
            lastTargetPosition = targetPos;
        }

        if (isParallaxOn && isFalow)
        {
            var cam = Transform.Position;
            float dX = cam.X - priviousCamPosition.X, dY = cam.Y - priviousCamPosition.Y;
            for (int i = 0; i < backgrounds.Length; i++)
            {
                var layer = backgrounds[i];
                if (layer == null) continue;
                float s = parallaxScales[i];
                var p = parallaxPositions[i];
                float z = layer.Transform.Position.Z;
                float x, y;
                if (z > 0f) { x = p.X + s / -60f * dX; y = p.Y + s / -60f * dY; }
                else { x = p.X - s / 50f * dX; y = p.Y - s / 50f * dY; }
                layer.Transform.Position = new Vector3(x, y, z);
            }
        }

        var camNow = Transform.Position;
        for (int i = 0; i < followCameraObjects.Length; i++)
        {
            var o = followCameraObjects[i];
            if (o != null) o.Transform.Position = followCameraPositions[i] + camNow - startPosition;
        }

        RunFade(dt);

        if (timerQuakeOn > 0f)
        {
            timerQuakeOn -= dt;
            timerQuake -= dt;
            if (timerQuake <= 0f)
            {
                timerQuake = timerQuakeCykle;
                float a = Random.Range(-quakeForce, quakeForce);
                float b = Random.Range(-quakeForce, quakeForce);
                Transform.Position += new Vector3(a, b, 0f);
            }
        }
    }

    private void RunFade(float dt)
    {
        if (blackStatus == BlackStatus.START)
        {
            blackPomTimer += dt;
            SetCoverAlpha((blackStartAnim - blackPomTimer) / blackStartAnim + Random.Range(-0.05f, 0.05f));
            if (blackPomTimer >= blackStartAnim)
            {
                blackPomTimer = 0f;
                blackStatus = BlackStatus.PLAY;
                SetCoverAlpha(0f);
                black?.SetActive(false);
            }
        }
        if (blackStatus == BlackStatus.END) RunClosingFade(dt, blackEndAnim, null);
        if (blackStatus == BlackStatus.END_GAME) RunClosingFade(dt, 4f * blackEndAnim, "TheEnd");
    }

    /// <summary>At its end loads the scene, or (null) the current level's, which after an exit is
    /// the next level: the menu when the build has none after it.</summary>
    private void RunClosingFade(float dt, float length, string? scene)
    {
        blackPomTimer += dt;
        SetCoverAlpha(blackPomTimer / length + Random.Range(-0.05f, 0.05f));
        if (black != null && !black.ActiveSelf) black.SetActive(true);
        if (blackPomTimer >= length)
        {
            blackPomTimer = 0f;
            blackStatus = -1;
            SetCoverAlpha(1f);
            ChangeScene(scene ?? Campaign.SceneToPlay(Runtime!, GameManager.GetLevel()));
        }
    }

    private void SetCoverAlpha(float alpha)
    {
        if (black?.GetComponent<IColored>() is { } cover) cover.Color = new Color(1f, 1f, 1f, alpha);
    }

    public void SetQuake(float q) => timerQuakeOn = q;

    /// <summary>Ends a running closing fade now (the player skipped the result card).</summary>
    public void SkipClosingFade()
    {
        if (blackStatus == BlackStatus.END) blackPomTimer = Math.Max(blackPomTimer, blackEndAnim);
        if (blackStatus == BlackStatus.END_GAME) blackPomTimer = Math.Max(blackPomTimer, 4f * blackEndAnim);
    }

    public void SetFolow(bool f)
    {
        if (f == isFalow) return;
        isFalow = f;
        // The end-game fade must run to the end scene: a death or an exit taken during it only
        // changes the follow flag (otherwise it would reload the level and count the time twice).
        if (blackStatus == BlackStatus.END || blackStatus == BlackStatus.END_GAME || blackStatus == -1) return;
        blackPomTimer = 0f;
        blackStatus = BlackStatus.END;
        GameManager.Statistic_AddGameTime(gameTime);
        Log.Line($"Die: {GameManager.Statistic_GetDieCount()}");
        Log.Line($"GameTime: {GameManager.Statistic_GetGameTime()}");
    }

    public void SetEndGame()
    {
        // The run's results are settled once: a second press, or one after the fade has ended,
        // changes nothing.
        if (blackStatus == BlackStatus.END_GAME || blackStatus == -1) return;
        // A closing fade already handed this scene's time over; the end must not count it twice.
        bool timeHanded = blackStatus == BlackStatus.END;
        blackPomTimer = 0f;
        blackStatus = BlackStatus.END_GAME;
        if (!timeHanded) GameManager.Statistic_AddGameTime(gameTime);
        // The last level has no exit door: its completion is the end of the game, so the level
        // select's score list gets its time here.
        var master = FindObjectOfType<GameMaster>();
        if (master != null) GameManager.AddLevelScoreTime(GameManager.GetLevel(), master.GetLevelPlayTime());
        if (GameManager.Statistic_GetDieCount() < GameManager.Statistic_GetBestDieCount() || GameManager.Statistic_GetBestGameTime() == 0f)
            GameManager.Statistic_SetBestDieCount(GameManager.Statistic_GetDieCount());
        if (GameManager.Statistic_GetGameTime() < GameManager.Statistic_GetBestGameTime() || GameManager.Statistic_GetBestGameTime() == 0f)
            GameManager.Statistic_SetBestGameTime(GameManager.Statistic_GetGameTime());
        GameManager.SetIsEndGame(true);
        GameManager.SetContinueButtonVisible(false);
    }

    public void SetTargetPositionNow()
    {
        if (target == null) return;
        var t = target.Transform.Position;
        Transform.Position = new Vector3(t.X + addedDistanse.X, t.Y + addedDistanse.Y, Transform.Position.Z);
        // The jump is not a step of the target: without this the next frame would read it as one
        // and swing the look-ahead (and the camera) three units past a restored checkpoint.
        lastTargetPosition = t;
    }
}
