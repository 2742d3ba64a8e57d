// raylib has one window and one GL context per process, made current on the thread that opened it:
// window tests run one after another, each opening and closing its own window on its own thread.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
