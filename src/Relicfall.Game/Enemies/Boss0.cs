using Relicfall.Engine;
using Relicfall.Engine.Physics;
using Relicfall.Game.Level;

namespace Relicfall.Game.Enemies;

/// <summary>
/// The skull crypt's fight. The explorer's first step into the area wakes it; from then on every
/// 2 s one surviving skull, picked at random, throws a fireball at him. At the first tick with no
/// skull left the crypt shakes, the music falls back to the cave and the gate opens. It never
/// starts again.
/// </summary>
public sealed class Boss0 : Behaviour
{
    public GameObject?[] skulls = [];
    public GameObject? gate;
    public bool isEnable;
    public float timer;
    private float timeShoot = 2f;
    public bool firstRun;

    public float TimeShoot => timeShoot;

    /// <summary>Skulls still standing (a destroyed skull leaves its slot empty).</summary>
    public int SkullsLeft
    {
        get
        {
            int n = 0;
            foreach (var s in skulls) if (Alive(s)) n++;
            return n;
        }
    }

    private static bool Alive(GameObject? s) => s != null && !s.IsDestroyed;

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (isEnable || firstRun || other.Owner.Tag != Tags.Player) return;
        firstRun = true;
        isEnable = true;
    }

    protected override void OnFrame()
    {
        if (!isEnable) return;
        timer += Time.DeltaTime;
        if (timer <= timeShoot) return;
        timer = 0f;

        if (SkullsLeft > 0)
        {
            GameObject? skull = null;
            for (int i = 0; i < 20 && skull == null; i++)
            {
                var pick = skulls[Random.Range(0, skulls.Length)];
                if (Alive(pick)) skull = pick;
            }
            var player = FindWithTag(Tags.Player);
            if (skull != null && player != null) skull.SendMessage("Shoot", player);
            return;
        }

        Find(Tags.MainCamera)?.SendMessage("SetQuake", 4);
        Find("MusicManager")?.SendMessage("PlayMusic", Dictionaries.Music.CAVE);
        gate?.SendMessage("SetTurnOn", false);
        isEnable = false;
    }
}
