/* Kills the process at a sync call: loaded with LD_PRELOAD into the game by the reliability command's game kills.
 * PLATEFUL_KILL_AT_SYNC=N kills at the Nth fsync or fdatasync of the process, before it runs
 * (PLATEFUL_KILL_WHEN=before, the default) or once it has returned (=after); without it nothing is killed.
 * Every call is told on standard error as "plateful-sync N", so a run without a kill counts them.
 * With PLATEFUL_KILL_ARM=FILE only the calls made while FILE exists count towards the Nth (the killer creates it
 * just before the step it aims at and removes it after), and each of those is told as "plateful-sync N armed K":
 * a game whose other writes come at moments of their own is still killed at the same sync of that step. */
#define _GNU_SOURCE
#include <dlfcn.h>
#include <signal.h>
#include <stdatomic.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>
#include <unistd.h>

static atomic_int calls, armed;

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

static void tell(int n, int k)
{
    char line[64];
    int len = k > 0 ? snprintf(line, sizeof line, "plateful-sync %d armed %d\n", n, k)
                    : snprintf(line, sizeof line, "plateful-sync %d\n", n);
    if (len > 0) (void)!write(2, line, (size_t)len);
}

static int synced(int (*real)(int), int fd)
{
    int n = atomic_fetch_add(&calls, 1) + 1;
    const char *arm = getenv("PLATEFUL_KILL_ARM");
    int k = arm && access(arm, F_OK) == 0 ? atomic_fetch_add(&armed, 1) + 1 : -1;
    int counted = arm ? k : n, at = target();
    tell(n, k);
    if (at > 0 && counted == at && !after()) kill(getpid(), SIGKILL);
    int rc = real(fd);
    if (at > 0 && counted == at && after()) kill(getpid(), SIGKILL);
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
