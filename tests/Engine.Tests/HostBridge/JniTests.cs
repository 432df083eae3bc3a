/*
 * Checks the Jni class, where C# delegates registered on a JavaClass answer calls made in the
 * style of the Java native interface. A call goes from FindClass to a method ID looked up by name
 * and signature, then to a Call method with the class or an object reference. The tests follow
 * that path through, then break it at the lookup, the reference and the arguments. Capturer is the
 * object behind the registered class and records what reached it.
 */
using Quirelle.Engine.HostBridge;

namespace Quirelle.Engine.Tests.HostBridge;

public class JniTests
{
    private sealed class Capturer(object context, int width, int height)
    {
        public readonly List<string> Calls = new();
        public object Context = context;
        public (int, int) Size = (width, height);
    }

    private static Jni WithCapturingClass()
    {
        // A fresh Jni for each test, so registrations and reference counts do not carry over.
        var jni = new Jni();
        // Delegates receive their arguments as an untyped array in signature order, so the casts
        // rely on the signature beside them: "II" is what makes unboxing to int valid. A void
        // method returns null.
        jni.RegisterClass(new JavaClass("com/effects/Capturing")
            .Constructor("(Landroid/content/Context;II)V", a => new Capturer(a[0]!, (int)a[1]!, (int)a[2]!))
            .Method("initCapturing", "(IIII)V", (self, a) => { ((Capturer)self).Calls.Add($"init {string.Join(",", a)}"); return null; })
            .Method("startCapturing", "(Ljava/lang/String;)V", (self, a) => { ((Capturer)self).Calls.Add($"start {a[0]}"); return null; })
            .Method("captureFrame", "(I)V", (self, a) => { ((Capturer)self).Calls.Add($"frame {a[0]}"); return null; })
            .StaticMethod("getDirectoryDCIM", "()Ljava/lang/String;", _ => "/videos/"));
        return jni;
    }

    [Fact]
    public void A_registered_class_is_found_constructed_and_called_through_a_global_reference()
    {
        var jni = WithCapturingClass();
        var activity = new HostActivity("currentActivity");
        var cls = jni.FindClass("com/effects/Capturing");
        // Constructors are looked up as a method named <init> with a void return, as in JNI.
        var ctor = jni.GetMethodID(cls, "<init>", "(Landroid/content/Context;II)V");
        var init = jni.GetMethodID(cls, "initCapturing", "(IIII)V");
        var start = jni.GetMethodID(cls, "startCapturing", "(Ljava/lang/String;)V");
        var dcim = jni.GetStaticMethodID(cls, "getDirectoryDCIM", "()Ljava/lang/String;");
        Assert.Equal("/videos/", jni.CallStaticStringMethod(cls, dcim));

        var local = jni.NewObject(cls, ctor, activity, 720, 1280);
        // The global reference has to be taken while the local one is still valid; it then keeps
        // the object usable after the local is deleted.
        var global = jni.NewGlobalRef(local);
        jni.DeleteLocalRef(local);
        // The method IDs stay usable after the class reference is gone, as the calls below show.
        jni.DeleteLocalRef(cls);
        jni.CallVoidMethod(global, init, 720, 1280, 15, 3000);
        jni.CallVoidMethod(global, start, "/videos/a.mp4");

        var capturer = (Capturer)global.Instance!;
        Assert.Same(activity, capturer.Context);
        Assert.Equal((720, 1280), capturer.Size);
        // The list keeps call order, and its text shows the four ints arriving in signature order.
        Assert.Equal(new[] { "init 720,1280,15,3000", "start /videos/a.mp4" }, capturer.Calls);
        // Only the global reference is counted; the local ones never enter this number.
        Assert.Equal(1, jni.GlobalReferenceCount);
        Assert.Throws<InvalidOperationException>(() => jni.CallVoidMethod(local, init, 1, 2, 3, 4)); // deleted local reference
        jni.DeleteGlobalRef(global);
        Assert.Equal(0, jni.GlobalReferenceCount);
    }

    /// <summary>
    /// Each row spoils one part of a lookup: the class, the name, the signature or the static kind.
    /// In the first row FindClass throws, so the method is never looked up.
    /// </summary>
    [Theory]
    [InlineData("com/effects/Missing", "initCapturing", "(IIII)V", false, "java.lang.NoClassDefFoundError")]
    [InlineData("com/effects/Capturing", "stopCapturing", "()V", false, "java.lang.NoSuchMethodError")]
    [InlineData("com/effects/Capturing", "initCapturing", "(III)V", false, "java.lang.NoSuchMethodError")]  // signature must match
    [InlineData("com/effects/Capturing", "getDirectoryDCIM", "()Ljava/lang/String;", false, "java.lang.NoSuchMethodError")] // static, asked as instance
    [InlineData("com/effects/Capturing", "captureFrame", "(I)V", true, "java.lang.NoSuchMethodError")] // instance, asked as static
    public void Lookups_of_what_the_host_lacks_fail_as_on_a_device(string cls, string method, string signature, bool isStatic, string javaError)
    {
        var jni = WithCapturingClass();
        var e = Assert.Throws<JavaException>(() =>
        {
            // Inside the lambda so that a missing class is caught by the same assertion as a
            // missing method.
            var c = jni.FindClass(cls);
            return isStatic ? jni.GetStaticMethodID(c, method, signature) : jni.GetMethodID(c, method, signature);
        });
        Assert.Equal(javaError, e.JavaClassName);
    }

    [Fact]
    public void The_player_class_gives_the_current_activity_and_unknown_fields_fail()
    {
        using var t = new TestEngine();
        var jni = t.Runtime.Host.Jni;
        var player = jni.FindClass(Quirelle.Engine.HostBridge.HostBridge.PlayerClassName);
        // Static fields are matched by name and type signature, and this one yields the same
        // activity object that Host exposes.
        Assert.Same(t.Runtime.Host.CurrentActivity, jni.GetStaticObjectField(player, "currentActivity", "Landroid/app/Activity;"));
        var e = Assert.Throws<JavaException>(() => jni.GetStaticObjectField(player, "context", "Landroid/content/Context;"));
        Assert.Equal("java.lang.NoSuchFieldError", e.JavaClassName);
    }

    [Fact]
    public void Calls_with_arguments_that_do_not_fit_the_signature_are_refused()
    {
        var jni = WithCapturingClass();
        var cls = jni.FindClass("com/effects/Capturing");
        // A plain object is accepted for the Context parameter, so no activity is needed here.
        var obj = jni.NewObject(cls, jni.GetMethodID(cls, "<init>", "(Landroid/content/Context;II)V"), new object(), 1, 2);
        var frame = jni.GetMethodID(cls, "captureFrame", "(I)V");
        // Two mismatches with (I)V: a string where an int belongs, then no argument at all.
        Assert.Throws<JavaException>(() => jni.CallVoidMethod(obj, frame, "7"));
        Assert.Throws<JavaException>(() => jni.CallVoidMethod(obj, frame));
        Assert.Throws<JavaException>(() => jni.CallStaticMethod(cls, frame, 7)); // not static
        // Q is not a JNI type code, so the signature is refused at registration, before any call.
        Assert.Throws<JavaException>(() => new JavaClass("x").Method("m", "(Q)V", (_, _) => null)); // malformed
    }
}
