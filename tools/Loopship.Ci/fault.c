/* A native crash or hang put into the real game, for the CI rows that check that a crash or a hang leaves its
 * evidence and ends the run (a crash at once, a hang within about a minute and a half). Preloaded (LD_PRELOAD) into
 * the game, it passes every write() through, and once a write holding the words of LOOPSHIP_FAULT_ON (default
 * "shot ok") has gone out, it crashes the thread that wrote them:
 *   LOOPSHIP_FAULT=double-free   frees a block twice, too large for the thread's cache, so that glibc finds the
 *                                double free and aborts while it holds the heap's lock (as a corrupted heap does)
 *   LOOPSHIP_FAULT=double-free-thread   the same on a native thread of its own, one the runtime never saw (the
 *                                writer waits for it), as a driver's thread that corrupts the heap
 *   LOOPSHIP_FAULT=segv          writes through a null pointer
 * or hangs it, so that it makes no more frames:
 *   LOOPSHIP_FAULT=wait          waits for ever on a condition nobody signals (no processor time, as a deadlock)
 *   LOOPSHIP_FAULT=spin          loops for ever on a flag nobody sets (a busy loop: all the processor it gets)
 *   LOOPSHIP_FAULT=poll          sleeps a millisecond and looks at a flag nobody sets, for ever (a polling wait:
 *                                a little processor time, now and then)
 *   LOOPSHIP_FAULT=uninterruptible   waits in the kernel's uninterruptible wait (state D) for ever: a vfork whose
 *                                child never lets go (no page fault, no read or write moves: no paging either)
 *   LOOPSHIP_FAULT=spin-parent-stopped   stops the game's parent (the shell that runs it), then spins as "spin" does:
 *                                a process stopped around the game hides nothing of its own hang
 * or stops the whole game for good (SIGSTOP, as a debugger or another user could, and nobody lets it go):
 *   LOOPSHIP_FAULT=stop
 * Built by the CI runner: gcc -shared -fPIC -O0 -o libfault.so fault.c -ldl -lpthread */
#define _GNU_SOURCE
#include <dlfcn.h>
#include <pthread.h>
#include <time.h>
#include <stdlib.h>
#include <string.h>
#include <signal.h>
#include <unistd.h>

static ssize_t (*real_write)(int, const void *, size_t);
static volatile int fired;

__attribute__((noinline)) void loopship_fault_double_free(void)
{
    void *volatile block = malloc(8192);
    void *volatile after = malloc(64); /* keeps the block off the heap's top */
    free(block);
    free(block);
    free(after);
}

static void *double_free_thread(void *unused)
{
    (void)unused;
    loopship_fault_double_free();
    return NULL;
}

__attribute__((noinline)) void loopship_fault_double_free_on_thread(void)
{
    pthread_t thread;
    if (pthread_create(&thread, NULL, double_free_thread, NULL) == 0) pthread_join(thread, NULL);
}

__attribute__((noinline)) void loopship_fault_segv(void)
{
    *(volatile int *)0 = 1;
}

static volatile int never;

__attribute__((noinline)) void loopship_fault_wait(void)
{
    static pthread_mutex_t lock = PTHREAD_MUTEX_INITIALIZER;
    static pthread_cond_t nobody = PTHREAD_COND_INITIALIZER;
    pthread_mutex_lock(&lock);
    while (!never) pthread_cond_wait(&nobody, &lock);
    pthread_mutex_unlock(&lock);
}

__attribute__((noinline)) void loopship_fault_spin(void)
{
    volatile unsigned long turns = 0;
    while (!never) turns++;
}

__attribute__((noinline)) void loopship_fault_poll(void)
{
    struct timespec ms = { 0, 1000000 };
    while (!never) nanosleep(&ms, NULL);
}

__attribute__((noinline)) void loopship_fault_uninterruptible(void)
{
    /* The child shares the game's memory until it execs or exits, and the calling thread waits in D until then. */
    if (vfork() == 0)
        for (;;) pause();
}

__attribute__((noinline)) void loopship_fault_spin_parent_stopped(void)
{
    kill(getppid(), SIGSTOP);
    loopship_fault_spin();
}

__attribute__((noinline)) void loopship_fault_stop(void)
{
    kill(getpid(), SIGSTOP);
    loopship_fault_wait(); /* let go all the same: still no frame */
}

static int holds(const void *buf, size_t n, const char *words)
{
    size_t k = strlen(words);
    if (k == 0 || n < k) return 0;
    return memmem(buf, n, words, k) != NULL;
}

ssize_t write(int fd, const void *buf, size_t n)
{
    if (!real_write) real_write = (ssize_t (*)(int, const void *, size_t))dlsym(RTLD_NEXT, "write");
    ssize_t r = real_write(fd, buf, n);
    const char *kind = getenv("LOOPSHIP_FAULT"), *on = getenv("LOOPSHIP_FAULT_ON");
    if (!fired && kind && holds(buf, n, on && *on ? on : "shot ok") && __sync_bool_compare_and_swap(&fired, 0, 1))
    {
        if (strcmp(kind, "double-free") == 0) loopship_fault_double_free();
        else if (strcmp(kind, "double-free-thread") == 0) loopship_fault_double_free_on_thread();
        else if (strcmp(kind, "segv") == 0) loopship_fault_segv();
        else if (strcmp(kind, "wait") == 0) loopship_fault_wait();
        else if (strcmp(kind, "spin") == 0) loopship_fault_spin();
        else if (strcmp(kind, "poll") == 0) loopship_fault_poll();
        else if (strcmp(kind, "uninterruptible") == 0) loopship_fault_uninterruptible();
        else if (strcmp(kind, "spin-parent-stopped") == 0) loopship_fault_spin_parent_stopped();
        else if (strcmp(kind, "stop") == 0) loopship_fault_stop();
    }
    return r;
}
