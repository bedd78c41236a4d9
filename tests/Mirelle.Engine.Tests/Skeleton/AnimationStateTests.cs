/*
 * Drives AnimationState against a small skeleton to check when completion events fire, how one
 * entry replaces another, how poses blend and reset, and how faults are logged. Make builds a
 * fresh skeleton and state from SkeletonFixtures, and Run plays the frame loop over them.
 * Completion handlers are raised from within Update, so a handler can change the track in the
 * middle of a frame. Expected numbers follow from the animation lengths: "nod" and "wave" last 1
 * s, "idle" lasts 2 s.
 */
using Mirelle.Engine.Skeletal;
using Sk = Mirelle.Engine.Skeletal.Skeleton;

namespace Mirelle.Engine.Tests.Skeleton;

public class AnimationStateTests
{
    /// <summary>
    /// A mix of 0 switches animations at once; a positive value is the length of the crossfade in
    /// seconds.
    /// </summary>
    private static (Sk, AnimationState) Make(float mix = 0)
    {
        var data = SkeletonFixtures.Body();
        return (new Sk(data), new AnimationState(new AnimationStateData(data, mix)));
    }

    private static void Run(AnimationState st, Sk sk, float seconds, float step = 1 / 60f)
    {
        // Apply needs the time that Update has just advanced, and the world transform needs the
        // pose that Apply has just set. The small margin stops a sum that lands a hair under the
        // target from adding a step: 7 s at 0.25 s is 28 steps.
        for (float t = 0; t < seconds - 1e-6f; t += step) { st.Update(step); st.Apply(sk); sk.UpdateWorldTransform(); }
    }

    [Fact]
    public void One_off_completes_once_and_holds_its_last_pose()
    {
        var (sk, st) = Make();
        var e = st.SetAnimation(0, "nod", false)!;
        int n = 0, global = 0;
        e.Complete += _ => n++;
        st.Complete += _ => global++;
        // Runs two seconds past the end, so a repeated completion or a dropped entry would show.
        Run(st, sk, 3f);
        Assert.Equal(1, n);
        Assert.Equal(1, global);
        Assert.True(e.IsComplete);
        Assert.Same(e, st.GetCurrent(0));
        Assert.Equal(10f, sk.FindBone("hips")!.Rotation, 3);
    }

    [Fact]
    public void Looping_entry_completes_at_every_loop_end_even_in_one_big_step()
    {
        var (sk, st) = Make();
        var e = st.SetAnimation(0, "idle", true)!;  // 2 s
        Assert.Equal("idle", st.GetCurrent(0)!.AnimationName);
        Assert.Equal(2f, e.Duration);
        int n = 0;
        e.Complete += _ => n++;
        // Loop ends fall at 2, 4 and 6 s, hence three completions.
        Run(st, sk, 7f, 0.25f);
        Assert.Equal(3, n);
        // Track time goes from 7 to 11 s and passes 8 and 10, so one Update must raise two
        // completions.
        st.Update(4f);                               // a long hitch crosses two loop ends
        Assert.Equal(5, n);
    }

    [Fact]
    public void Detached_handler_does_not_fire_and_handlers_belong_to_their_entry()
    {
        var (sk, st) = Make();
        var first = st.SetAnimation(0, "nod", false)!;
        int detached = 0, kept = 0;
        // A named function is needed because -= removes an equal delegate, and a second lambda
        // with the same body would not be equal.
        void Handler(TrackEntry _) => detached++;
        first.Complete += Handler;
        first.Complete -= Handler;
        first.Complete += _ => kept++;
        Run(st, sk, 2f);
        Assert.Equal(0, detached);
        Assert.Equal(1, kept);

        // A handler on a replaced entry never fires for the new one.
        var old = st.SetAnimation(0, "nod", false)!;
        int oldFired = 0;
        old.Complete += _ => oldFired++;
        // The old entry is replaced before any update, so it never reaches its own end.
        st.SetAnimation(0, "idle", false);
        Run(st, sk, 3f);
        Assert.Equal(0, oldFired);
    }

    [Fact]
    public void Completion_handler_can_return_to_the_resting_animation()
    {
        // How the character rig plays a one-off action and goes back to its idle.
        var (sk, st) = Make();
        st.SetAnimation(0, "idle", true);
        var action = st.SetAnimation(0, "nod", false)!;
        string? completed = null;
        action.Complete += e => { completed = e.AnimationName; st.SetAnimation(0, "idle", true); };
        Run(st, sk, 1.5f);
        Assert.Equal("nod", completed);
        Assert.Equal("idle", st.GetCurrent(0)!.AnimationName);
        Assert.True(st.GetCurrent(0)!.Loop);
        // "nod" ends at 1 s of the 1.5 s, which leaves "idle" about 0.5 s in.
        Assert.InRange(st.GetCurrent(0)!.TrackTime, 0.3f, 0.6f);
    }

    [Fact]
    public void Changing_animation_restores_the_setup_pose_of_what_it_no_longer_keys()
    {
        var (sk, st) = Make();
        var eyes = sk.FindSlot("eyes")!;
        var arm = sk.FindSlot("arm")!;
        arm.SetColor(0.8f, 0.6f, 0.5f, 1);          // the game's skin tint
        st.SetAnimation(0, "wave", true);
        Run(st, sk, 0.5f);
        // The 90 degree key sits at 0.5 s. Thirty summed steps may miss it slightly, so the check
        // rounds to whole degrees.
        Assert.Equal(90f, sk.FindBone("arm")!.Rotation, 0);
        Assert.Equal("eyes_closed", eyes.DrawnAttachment!.Name);
        Assert.Equal("eyes_open", eyes.Attachment!.Name);    // the animation never writes over what the game set
        // Tint (0.8, 0.6, 0.5, 1) times key #FF000080 gives (0.8, 0, 0, 128/255).
        Assert.Equal(new Color(0.8f, 0, 0, 128 / 255f), arm.DrawnColor);   // colour keys multiply the slot colour

        // "idle" keys only the scale of the hips, so the arm's rotation, offset and colour and the
        // eyes' attachment all have to be put back, or they would stay as "wave" left them.
        st.SetAnimation(0, "idle", true);
        Run(st, sk, 0.1f);
        var bone = sk.FindBone("arm")!;
        Assert.Equal(0f, bone.Rotation, 3);
        Assert.Equal(bone.Data.X, bone.X, 3);
        Assert.Equal("eyes_open", eyes.DrawnAttachment!.Name);
        Assert.Equal(new Color(0.8f, 0.6f, 0.5f, 1), arm.DrawnColor);
    }

    [Fact]
    public void Mix_crossfades_instead_of_popping()
    {
        var (sk, st) = Make(mix: 0.2f);
        st.SetAnimation(0, "nod", false);
        Run(st, sk, 1f);                              // hips at 10 degrees
        Assert.Equal(10f, sk.FindBone("hips")!.Rotation, 2);
        st.SetAnimation(0, "idle", true);             // does not key hips rotation
        Run(st, sk, 0.1f);
        float mid = sk.FindBone("hips")!.Rotation;
        // Half of the 0.2 s mix has passed, so the angle should be near 10 * 0.5 = 5 degrees.
        Assert.InRange(mid, 3f, 7f);
        // The total of 0.3 s exceeds the mix, after which the outgoing entry must be released.
        Run(st, sk, 0.2f);
        Assert.Equal(0f, sk.FindBone("hips")!.Rotation, 3);
        Assert.Null(st.GetCurrent(0)!.MixingFrom);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_still_run()
    {
        var (sk, st) = Make();
        var e = st.SetAnimation(0, "nod", false)!;
        int after = 0;
        // The entry's handler throws while the one on the state must still be called, with the
        // exception text going to the log.
        e.Complete += _ => throw new InvalidOperationException("boom");
        st.Complete += _ => after++;
        var logged = new List<string>();
        void Sink(LogLevel _, string s) => logged.Add(s);
        // Sink is static, so it is detached in the finally block even when playback throws;
        // otherwise it would go on collecting messages from later tests.
        Log.Sink += Sink;
        try { Run(st, sk, 1.5f); }
        finally { Log.Sink -= Sink; }
        Assert.Equal(1, after);
        Assert.Contains(logged, l => l.Contains("boom"));
    }

    [Fact]
    public void Unknown_animation_name_changes_nothing()
    {
        var (_, st) = Make();
        var e = st.SetAnimation(0, "idle", true);
        var logged = new List<string>();
        void Sink(LogLevel _, string s) => logged.Add(s);
        Log.Sink += Sink;
        // A failed lookup returns null and logs the quoted name, and the running entry stays
        // current.
        try { Assert.Null(st.SetAnimation(0, "dance", true)); }
        finally { Log.Sink -= Sink; }
        Assert.Same(e, st.GetCurrent(0));
        Assert.Contains(logged, l => l.Contains("\"dance\""));
    }
}
