/* Kills the process at a sync call: loaded with LD_PRELOAD into the game by the reliability command's game kills.
 * PLATEFUL_KILL_AT_SYNC=N kills at the Nth fsync or fdatasync of the process, before it runs
 * (PLATEFUL_KILL_WHEN=before, the default) or once it has returned (=after); without it nothing is killed.
 * Every call is told on standard error as "plateful-sync N", so a run without a kill counts them. */
#define _GNU_SOURCE
#include <dlfcn.h>
#include <signal.h>
#include <stdatomic.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>
#include <unistd.h>

static atomic_int calls;

static int target(void)
{
    const char *t = getenv("PLATEFUL_KILL_AT_SYNC");
    return t ? atoi(t) : -1;
}

static int after(void)
{
    const char *w = getenv("PLATEFUL_KILL_WHEN");
    return w && strcmp(w, "after") == 0;
}

static void tell(int n)
{
    char line[40];
    int len = snprintf(line, sizeof line, "plateful-sync %d\n", n);
    if (len > 0) (void)!write(2, line, (size_t)len);
}

static int synced(int (*real)(int), int fd)
{
    int n = atomic_fetch_add(&calls, 1) + 1;
    int at = target();
    tell(n);
    if (n == at && !after()) kill(getpid(), SIGKILL);
    int rc = real(fd);
    if (n == at && after()) kill(getpid(), SIGKILL);
    return rc;
}

int fsync(int fd)
{
    static int (*real)(int);
    if (!real) real = (int (*)(int))dlsym(RTLD_NEXT, "fsync");
    return synced(real, fd);
}

int fdatasync(int fd)
{
    static int (*real)(int);
    if (!real) real = (int (*)(int))dlsym(RTLD_NEXT, "fdatasync");
    return synced(real, fd);
}
